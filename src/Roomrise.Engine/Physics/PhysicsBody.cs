using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Roomrise.Engine.Physics;

/// <summary>
/// One body of the physics world and the colliders that are its fixtures. A rigid body's colliders share
/// its body; static colliders that never move share one body per root object; a static collider moved by
/// code relative to its root gets a body of its own. The body follows <see cref="owner"/>'s world position
/// and rotation.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly Body body;
    public readonly Transform owner;
    public readonly Rigidbody2D? rigidbody;
    /// <summary>Set for the own body of a static collider moved by code.</summary>
    public readonly Collider2D? ownerCollider;
    public readonly List<Collider2D> colliders = new();
    public int slot = -1;
    public int ownerVersion;
    /// <summary>The pose last given to or taken from the body.</summary>
    public Vector2 position;
    public float rotation; // radians
    /// <summary>The world's sync in which code last moved it.</summary>
    public int pushedAt;
    /// <summary>Its place in the order bodies were made: the order of the world's list of bodies.</summary>
    public long sequence;
    /// <summary>Out of the world's list of bodies, still in its broad phase (see <see cref="PhysicsWorld2D"/>).</summary>
    public bool parked;
    public bool parkingQueued;
    /// <summary>A collider of it left its fixture behind: when its last collider goes, the body stays in the library's world.</summary>
    public bool leftFixtures;

    public PhysicsBody(Body body, Transform owner, Rigidbody2D? rigidbody, Collider2D? ownerCollider)
    {
        this.body = body;
        this.owner = owner;
        this.rigidbody = rigidbody;
        this.ownerCollider = ownerCollider;
    }

    public bool IsSharedStatic => rigidbody is null && ownerCollider is null;

    /// <summary>A static body whose colliders all sleep: nothing moving comes near it.</summary>
    public bool WantsParking
    {
        get
        {
            if (rigidbody is not null || colliders.Count == 0) return false;
            foreach (var c in colliders)
                if (!c.sleeping) return false;
            return true;
        }
    }
    public bool Moves => rigidbody is not null && rigidbody.bodyType != RigidbodyType2D.Static;
}
