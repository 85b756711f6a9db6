using System.Numerics;

namespace Roomrise.Engine.Physics;

/// <summary>The engine's 3D colliders, for ray queries. Nothing is simulated.</summary>
public sealed class PhysicsWorld3D : EngineSystem
{
    private readonly List<Collider3D> colliders = new();

    internal void Add(Collider3D c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider3D c) => colliders.Remove(c);

    /// <summary>The nearest collider the ray enters within <paramref name="maxDistance"/>; ties go to the one enabled first.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float best = float.PositiveInfinity;
        Collider3D? found = null;
        foreach (var c in colliders)
        {
            if (!c.isActiveAndEnabled) continue;
            var t = c.Intersect(ray);
            if (t is not float d || d > maxDistance || d >= best) continue;
            best = d;
            found = c;
        }
        if (found is null) return false;
        hit = new RaycastHit(found, ray.GetPoint(best), best);
        return true;
    }

    protected internal override void OnSceneUnloading() => colliders.RemoveAll(c => !c.IsAlive);
}

/// <summary>Queries of the 3D colliders of the running engine.</summary>
public static class Physics3D
{
    /// <summary>The first collider along the ray (no distance limit unless one is given).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        GameEngine.Current.GetSystem<PhysicsWorld3D>().Raycast(ray, out hit, maxDistance);

    /// <summary>
    /// The ray from the camera through a game-view pixel (origin bottom-left, y up). The camera looks along +z
    /// with an orthographic view, so the ray starts at the camera's plane and runs straight into the scene.
    /// </summary>
    public static Ray ScreenPointToRay(Camera camera, Vector3 screenPoint)
    {
        var w = camera.ScreenToWorldPoint(new Vector3(screenPoint.X, screenPoint.Y, 0));
        return new Ray(new Vector3(w.X, w.Y, camera.transform.position.Z), Vector3.UnitZ);
    }
}
