namespace Roomrise.Engine.Core;

/// <summary>Told when a watched transform's world placement may have changed (the physics world watches
/// the transforms of its colliders and bodies, so that a step costs what moved, not what exists).</summary>
internal interface ITransformWatcher
{
    void TransformMoved(Transform t);
}
