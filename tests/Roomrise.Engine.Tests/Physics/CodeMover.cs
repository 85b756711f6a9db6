using System.Numerics;

namespace Roomrise.Engine.Tests.Physics;

/// <summary>Moves its object by code every frame, as bullets and blades are moved.</summary>
internal sealed class CodeMover : Behaviour
{
    public Vector3 perFrame;

    protected override void Update() => transform.localPosition += perFrame;
}
