using System.Numerics;

namespace Roomrise.Engine.Drawing;

/// <summary>
/// An orthographic camera looking down the z axis. The view is 9:16 portrait; <see cref="orthographicSize"/>
/// is half the view's height in world units. Its transform's position and z rotation place the view; the
/// shake offsets move only what is drawn, never the camera's own transform.
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 7.5f;
    public Color backgroundColor = Color.black;
    /// <summary>Added to the position when drawing (camera shake), in world units.</summary>
    public Vector3 ShakeOffset;
    /// <summary>Added to the z rotation when drawing (camera shake), in degrees.</summary>
    public float ShakeRotation;

    /// <summary>The first shown camera (the one the window draws through), or null.</summary>
    public static Camera? main
    {
        get
        {
            // remembered per engine: a camera of an earlier engine (an earlier test) is never this one's
            var world = GameEngine.Current.GetSystem<RenderWorld>(); // the running engine's main camera
            if (world.MainCamera is not { isActiveAndEnabled: true }) world.MainCamera = FindObjectOfType<Camera>();
            return world.MainCamera;
        }
    }

    /// <summary>Width over height of the game view.</summary>
    public float aspect
    {
        get
        {
            var e = Engine;
            return e.ViewHeight > 0 ? e.ViewWidth / (float)e.ViewHeight : 9f / 16f;
        }
    }

    /// <summary>The view as drawn: shake included.</summary>
    public CameraView DrawnView(float viewAspect)
    {
        var p = transform.position + ShakeOffset;
        return new CameraView(new Vector2(p.X, p.Y), transform.rotation + ShakeRotation, orthographicSize * viewAspect, orthographicSize);
    }

    /// <summary>The view as the game reasons about it: no shake.</summary>
    public CameraView View(float viewAspect)
    {
        var p = transform.position;
        return new CameraView(new Vector2(p.X, p.Y), transform.rotation, orthographicSize * viewAspect, orthographicSize);
    }

    /// <summary>A world point in game-view pixels (origin bottom-left, y up); z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var e = Engine;
        var s = View(aspect).WorldToScreen(new Vector2(world.X, world.Y), e.ViewWidth, e.ViewHeight);
        return new Vector3(s.X, s.Y, world.Z - transform.position.Z);
    }

    /// <summary>A game-view pixel (origin bottom-left, y up) as a world point on the plane z = 0 + screen.z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var e = Engine;
        var w = View(aspect).ScreenToWorld(new Vector2(screen.X, screen.Y), e.ViewWidth, e.ViewHeight);
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }
}
