namespace Roomrise.Engine.Drawing;

/// <summary>What a track of a clip changes on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    /// <summary>Degrees.</summary>
    LocalRotation,
    LocalScaleX,
    LocalScaleY,
    /// <summary>Both x and y.</summary>
    LocalScale,
    /// <summary>Alpha of the object's sprite renderer.</summary>
    SpriteAlpha,
    /// <summary>Shown when the value is 0.5 or more.</summary>
    Active,
}
