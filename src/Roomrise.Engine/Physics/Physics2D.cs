using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>The current engine's 2D physics world, as the game calls it.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    private static PhysicsWorld2D W => GameEngine.Current.GetSystem<PhysicsWorld2D>();

    /// <summary>Pull of gravity on dynamic bodies, world units per second squared; (0, -9.81) in a new engine.</summary>
    public static Vector2 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    /// <summary>The first collider on a layer of <paramref name="layerMask"/> (triggers included) overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers) =>
        W.OverlapCircle(point, radius, layerMask);

    /// <summary>As above, at the x and y of a world position.</summary>
    public static Collider2D? OverlapCircle(Vector3 point, float radius, int layerMask = AllLayers) =>
        W.OverlapCircle(new Vector2(point.X, point.Y), radius, layerMask);

    /// <summary>Every collider on those layers overlapping the circle (a new array).</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircleAll(point, radius, layerMask, list);
        return list.ToArray();
    }

    /// <summary>Fills a list the caller keeps (no garbage); returns how many were found.</summary>
    public static int OverlapCircleAll(Vector2 point, float radius, int layerMask, List<Collider2D> results) =>
        W.OverlapCircleAll(point, radius, layerMask, results);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
