namespace Roomrise.Engine.Controls;

/// <summary>
/// The keys of one action (jump, pause, full screen): its defaults, or the list stored in the settings store
/// under <see cref="StoredUnder"/> as key names separated by commas ("Space,UpArrow,W,MouseLeft,GamepadA").
/// The stored list is read whenever the action is asked about, so a change is in force at once. A missing or
/// empty value means the defaults; so does a bad one, which is refused whole: a name no key carries, or the
/// mouse button for an action that does not take it.
/// </summary>
public sealed class KeyBinding
{
    private readonly GameEngine engine;
    private readonly KeyChord[] defaults;
    private string? readText;
    private KeyChord[] current;

    internal KeyBinding(GameEngine engine, string name, bool takesMouse, params KeyChord[] defaults)
    {
        this.engine = engine;
        Name = name;
        TakesMouse = takesMouse;
        this.defaults = defaults;
        current = defaults;
    }

    /// <summary>The action's name ("JUMP").</summary>
    public string Name { get; }

    /// <summary>The left mouse button may be one of its keys (only jump: a click elsewhere presses buttons).</summary>
    public bool TakesMouse { get; }

    /// <summary>The settings store's key of the stored list, or null: then the defaults are always in force.</summary>
    public string? StoredUnder { get; set; }

    public IReadOnlyList<KeyChord> Defaults => defaults;

    /// <summary>The keys in force now.</summary>
    public IReadOnlyList<KeyChord> Chords
    {
        get
        {
            if (StoredUnder is null) return defaults;
            var text = engine.Settings.GetString(StoredUnder, "");
            if (!ReferenceEquals(text, readText) && !string.Equals(text, readText, StringComparison.Ordinal))
            {
                readText = text;
                current = Parse(text, TakesMouse) ?? defaults;
            }
            return current;
        }
    }

    /// <summary>Whether that key is one of the action's now.</summary>
    public bool Contains(KeyChord chord)
    {
        foreach (var c in Chords) if (c == chord) return true;
        return false;
    }

    /// <summary>One of its keys was pressed this frame (never while the bindings are <see cref="KeyBindings.Suspended"/>).</summary>
    public bool WentDown(InputFrame frame)
    {
        if (engine.Bindings.Suspended) return false;
        foreach (var c in Chords) if (c.WentDown(frame)) return true;
        return false;
    }

    /// <summary>One of its keys is held (never while the bindings are suspended).</summary>
    public bool Held(InputFrame frame)
    {
        if (engine.Bindings.Suspended) return false;
        foreach (var c in Chords) if (c.Held(frame)) return true;
        return false;
    }

    /// <summary>Stores this list of keys for the action.</summary>
    public void Store(IEnumerable<KeyChord> chords)
    {
        if (StoredUnder is null) throw new InvalidOperationException($"{Name} is stored nowhere");
        engine.Settings.SetString(StoredUnder, Format(chords));
    }

    /// <summary>Back to the defaults: the stored list is removed.</summary>
    public void Reset()
    {
        if (StoredUnder is not null) engine.Settings.DeleteKey(StoredUnder);
    }

    /// <summary>The stored form of a list: names separated by commas.</summary>
    public static string Format(IEnumerable<KeyChord> chords) => string.Join(",", chords.Select(c => c.Name));

    /// <summary>A stored list's keys without repeats, or null when it is empty or bad (see the class).</summary>
    public static KeyChord[]? Parse(string? text, bool takesMouse)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var list = new List<KeyChord>();
        foreach (var part in text.Split(','))
        {
            if (!KeyChord.TryParse(part, out var chord)) return null;
            if (chord.Key == KeyCode.MouseLeft && (!takesMouse || chord.Alt)) return null;
            if (!list.Contains(chord)) list.Add(chord);
        }
        return list.Count > 0 ? list.ToArray() : null;
    }
}

/// <summary>
/// The actions the desktop's keys and pad buttons are bound to: <see cref="Jump"/> (the game's tap, and the
/// press of the focused widget), <see cref="Pause"/> (pause and resume a run; it also closes an open panel)
/// and <see cref="FullScreen"/> (the window fills the screen and back). The game says where each is stored.
/// </summary>
public sealed class KeyBindings
{
    internal KeyBindings(GameEngine engine)
    {
        Jump = new KeyBinding(engine, "JUMP", takesMouse: true,
            new(KeyCode.Space), new(KeyCode.UpArrow), new(KeyCode.W), new(KeyCode.MouseLeft), new(KeyCode.GamepadA));
        Pause = new KeyBinding(engine, "PAUSE", takesMouse: false, new(KeyCode.Escape), new(KeyCode.GamepadStart));
        FullScreen = new KeyBinding(engine, "FULL SCREEN", takesMouse: false, new(KeyCode.F11), new(KeyCode.Return, Alt: true));
        All = new[] { Jump, Pause, FullScreen };
    }

    public KeyBinding Jump { get; }
    public KeyBinding Pause { get; }
    public KeyBinding FullScreen { get; }
    public IReadOnlyList<KeyBinding> All { get; }

    /// <summary>While set (a controls screen waits for the key to bind), no action's key does its work: not the jump, the pause, the full screen, nor the focus's press and close.</summary>
    public bool Suspended { get; set; }

    /// <summary>The action that has this key now, or null.</summary>
    public KeyBinding? Holding(KeyChord chord)
    {
        foreach (var b in All) if (b.Contains(chord)) return b;
        return null;
    }
}
