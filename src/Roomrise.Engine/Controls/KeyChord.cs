namespace Roomrise.Engine.Controls;

/// <summary>
/// One key of an action's binding: a key, a pad button or the left mouse button, with Alt held or not
/// ("Alt+Return"). Its <see cref="Name"/> is the key's name in <see cref="KeyCode"/>, as input scripts write
/// it, with "Alt+" before it for the chord.
/// </summary>
public readonly record struct KeyChord(KeyCode Key, bool Alt = false)
{
    public const string AltPrefix = "Alt+";

    /// <summary>As stored: "Space", "GamepadA", "Alt+Return".</summary>
    public string Name => Alt ? AltPrefix + Key : Key.ToString();

    public override string ToString() => Name;

    /// <summary>Reads a stored name; false for one no key carries (numbers, "None", unknown names, spaces inside).</summary>
    public static bool TryParse(string? name, out KeyChord chord)
    {
        chord = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var text = name.Trim();
        bool alt = text.StartsWith(AltPrefix, StringComparison.Ordinal);
        if (alt) text = text[AltPrefix.Length..];
        if (text.Length == 0 || !char.IsLetter(text[0])) return false;
        if (!Enum.TryParse(text, ignoreCase: false, out KeyCode key) || key == KeyCode.None || !Enum.IsDefined(key)) return false;
        // a modifier is no key of its own
        if (key is KeyCode.LeftAlt or KeyCode.RightAlt) return false;
        chord = new KeyChord(key, alt);
        return true;
    }

    /// <summary>Pressed in this frame: the key went down (with Alt held, for a chord); the mouse button, when the pointer went down.</summary>
    public bool WentDown(InputFrame frame)
    {
        if (Alt && !AltHeld(frame)) return false;
        return frame.KeysDown.Contains(Key) || (Key == KeyCode.MouseLeft && frame.PointerDown);
    }

    /// <summary>Held down now.</summary>
    public bool Held(InputFrame frame)
    {
        if (Alt && !AltHeld(frame)) return false;
        return frame.KeysHeld.Contains(Key) || frame.KeysDown.Contains(Key) || (Key == KeyCode.MouseLeft && frame.PointerHeld);
    }

    public static bool AltHeld(InputFrame frame) => frame.KeysHeld.Contains(KeyCode.LeftAlt) || frame.KeysHeld.Contains(KeyCode.RightAlt);

    /// <summary>A pad's button.</summary>
    public bool IsPadButton => Key is >= KeyCode.GamepadA and <= KeyCode.GamepadRightStick;

    /// <summary>How the controls screen names it: "SPACE", "UP", "MOUSE", "PAD A", "ALT+ENTER".</summary>
    public string Label => (Alt ? "ALT+" : "") + KeyLabel(Key);

    public static string KeyLabel(KeyCode key) => key switch
    {
        KeyCode.Space => "SPACE",
        KeyCode.Return => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.Backspace => "BACKSPACE",
        KeyCode.Tab => "TAB",
        KeyCode.UpArrow => "UP",
        KeyCode.DownArrow => "DOWN",
        KeyCode.LeftArrow => "LEFT",
        KeyCode.RightArrow => "RIGHT",
        KeyCode.PageUp => "PAGE UP",
        KeyCode.PageDown => "PAGE DOWN",
        KeyCode.Home => "HOME",
        KeyCode.End => "END",
        KeyCode.LeftShift => "LEFT SHIFT",
        KeyCode.RightShift => "RIGHT SHIFT",
        KeyCode.LeftControl => "LEFT CTRL",
        KeyCode.RightControl => "RIGHT CTRL",
        KeyCode.MouseLeft => "MOUSE",
        KeyCode.GamepadA => "PAD A",
        KeyCode.GamepadB => "PAD B",
        KeyCode.GamepadX => "PAD X",
        KeyCode.GamepadY => "PAD Y",
        KeyCode.GamepadUp => "PAD UP",
        KeyCode.GamepadDown => "PAD DOWN",
        KeyCode.GamepadLeft => "PAD LEFT",
        KeyCode.GamepadRight => "PAD RIGHT",
        KeyCode.GamepadStart => "PAD START",
        KeyCode.GamepadBack => "PAD BACK",
        KeyCode.GamepadLeftShoulder => "PAD LB",
        KeyCode.GamepadRightShoulder => "PAD RB",
        KeyCode.GamepadLeftTrigger => "PAD LT",
        KeyCode.GamepadRightTrigger => "PAD RT",
        KeyCode.GamepadLeftStick => "PAD L3",
        KeyCode.GamepadRightStick => "PAD R3",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}
