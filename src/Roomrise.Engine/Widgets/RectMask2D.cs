namespace Roomrise.Engine.Widgets;

/// <summary>
/// Clips everything under its object to the object's rectangle: what lies outside is neither drawn nor hit by
/// the pointer (the rectangle is taken on the screen, as the smallest upright box around it).
/// </summary>
public sealed class RectMask2D : Behaviour
{
}
