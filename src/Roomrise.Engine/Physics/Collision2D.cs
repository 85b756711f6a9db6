namespace Roomrise.Engine.Physics;

/// <summary>What a solid contact reports to each side.</summary>
public sealed class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider { get; }
    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    /// <summary>This side's rigid body, or null.</summary>
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    internal Collision2D(Collider2D other, Collider2D own)
    {
        collider = other;
        otherCollider = own;
    }
}
