using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>A half-line in 3D: from <see cref="origin"/> along <see cref="direction"/> (of length 1).</summary>
public readonly struct Ray
{
    public readonly Vector3 origin;
    public readonly Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float len = direction.Length();
        this.direction = len > 0 ? direction / len : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} -> {direction})";
}

/// <summary>What a ray hit first: the collider, the point and the distance along the ray.</summary>
public readonly record struct RaycastHit(Collider3D collider, Vector3 point, float distance)
{
    public Transform transform => collider.transform;
    public GameObject gameObject => collider.gameObject;
}
