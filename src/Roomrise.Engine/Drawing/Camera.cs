using System.Numerics;

namespace Roomrise.Engine;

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

    private static Camera? mainCamera;

    /// <summary>The first shown camera (the one the window draws through), or null.</summary>
    public static Camera? main
    {
        get
        {
            if (mainCamera is null || !mainCamera.isActiveAndEnabled) mainCamera = FindObjectOfType<Camera>();
            return mainCamera;
        }
    }
}
