using System.Numerics;

namespace Roomrise.Engine.Tweening;

/// <summary>Runs the shakes once a frame in scaled time and writes their sum to the main camera's shake fields.</summary>
public sealed class CameraShakeSystem : EngineSystem
{
    private readonly List<CameraShakeInstance> shakes = new();
    private Camera? shaken;

    /// <summary>World units of offset per unit of magnitude, on x and y.</summary>
    public Vector2 PositionInfluence = new(0.15f, 0.15f);
    /// <summary>Degrees of z rotation per unit of magnitude.</summary>
    public float RotationInfluence = 1f;

    public int Count => shakes.Count;

    internal CameraShakeInstance Start(float magnitude, float roughness, float fadeIn, float fadeOut)
    {
        var s = new CameraShakeInstance(magnitude, roughness, fadeIn, fadeOut, Engine.Random);
        shakes.Add(s);
        return s;
    }

    protected internal override void OnAnimate(float deltaTime, float unscaledDeltaTime)
    {
        if (shakes.Count == 0 && shaken is null) return;
        var offset = Vector2.Zero;
        float rotation = 0;
        for (int i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            s.Advance(deltaTime);
            if (s.IsDone) { shakes.RemoveAt(i); continue; }
            offset += s.Offset;
            rotation += s.Rotation;
        }
        var cam = Camera.main;
        if (shaken is not null && shaken != cam && shaken.IsAlive) Clear(shaken); // the main camera changed
        if (shakes.Count == 0)
        {
            if (cam is not null) Clear(cam);
            shaken = null;
            return;
        }
        if (cam is null) return;
        cam.ShakeOffset = new Vector3(offset * PositionInfluence, 0);
        cam.ShakeRotation = rotation * RotationInfluence;
        shaken = cam;
    }

    private static void Clear(Camera c)
    {
        c.ShakeOffset = Vector3.Zero;
        c.ShakeRotation = 0f;
    }

    protected internal override void OnSceneUnloading()
    {
        shakes.Clear();
        if (shaken.IsAlive()) Clear(shaken!);
        shaken = null;
    }
}
