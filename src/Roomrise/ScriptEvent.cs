using System.Numerics;

namespace Roomrise;

/// <summary>
/// One line of an input script: on frame <see cref="Frame"/> (Time.frameCount, from 1), do something.
/// <see cref="Notches"/> is the wheel's turn of a wheel event.
/// </summary>
public readonly record struct ScriptEvent(int Frame, ScriptEventKind Kind, Vector2 Position = default, KeyCode Key = KeyCode.None, string? Name = null,
    float Notches = 0);
