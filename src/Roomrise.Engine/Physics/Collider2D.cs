namespace Roomrise.Engine;

/// <summary>Base of the 2D colliders; a disabled collider takes no part in the world and reports nothing.</summary>
public abstract partial class Collider2D : Behaviour
{
}

/// <summary>What a solid contact reports to each side.</summary>
public sealed partial class Collision2D
{
    /// <summary>The other side's collider.</summary>
    public Collider2D collider { get; }
    /// <summary>This side's collider.</summary>
    public Collider2D otherCollider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;

    internal Collision2D(Collider2D other, Collider2D own)
    {
        collider = other;
        otherCollider = own;
    }
}
