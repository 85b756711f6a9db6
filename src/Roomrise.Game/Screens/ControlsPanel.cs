
namespace Roomrise.Game.Screens;

/// <summary>
/// The settings' CONTROLS panel: each action (jump, pause, full screen) with its keys and pad buttons on a row.
/// Choosing a row waits for the next key or pad button (for jump, the mouse button too): a key the action lacks is
/// added to it, one of its own is taken off it (never its last: each action keeps at least one), one bound to
/// another action is refused, and the line under the rows says which. Esc cancels the wait. RESET restores every
/// action's defaults. The lists are stored under the three binding keys of the key table, which the game
/// and the menus' keyboard navigation read at once. While it waits, no bound key does its work.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>The rows' key lists, in the order of the engine's actions (jump, pause, full screen).</summary>
    public List<Text> KeyLists = new();
    /// <summary>The line under the rows: what the last key did, or why it was refused.</summary>
    public Text? Message;
    /// <summary>What covers the panel while it waits for a key, and its words.</summary>
    public GameObject? WaitPanel;
    public Text? WaitText;

    private KeyBinding? waiting;
    private int waitFrom;
    private readonly string?[] shown = new string?[3];

    /// <summary>The action waiting for a key, or null.</summary>
    public KeyBinding? Waiting => waiting;

    /// <summary>Keys the menus need for their focus (moving it, pressing with Enter): only jump may take them too.</summary>
    private static readonly KeyCode[] MenuKeys =
    {
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Tab, KeyCode.Return,
        KeyCode.GamepadUp, KeyCode.GamepadDown, KeyCode.GamepadLeft, KeyCode.GamepadRight,
    };

    /// <summary>Keys that are no key of their own: held with another, they make its chord (Alt) or nothing.</summary>
    private static readonly KeyCode[] Modifiers =
        { KeyCode.LeftAlt, KeyCode.RightAlt, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl };

    public const string Cancelled = "NOTHING CHANGED";

    /// <summary>A row chosen: waits for the next key for that action (index 0 jump, 1 pause, 2 full screen).</summary>
    public void Choose(int action)
    {
        var all = Engine.Bindings.All;
        if (action < 0 || action >= all.Count) return;
        waiting = all[action];
        waitFrom = Time.frameCount;
        Engine.Bindings.Suspended = true;
        if (WaitText is not null)
            WaitText.text = $"PRESS A KEY OR PAD BUTTON{(waiting.TakesMouse ? " (OR CLICK)" : "")} FOR {waiting.Name}\n\nA KEY IT HAS IS TAKEN OFF\n\nESC CANCELS";
        WaitPanel?.SetActive(true);
    }

    public void ChooseJump() => Choose(0);
    public void ChoosePause() => Choose(1);
    public void ChooseFullScreen() => Choose(2);

    /// <summary>RESET: every action back to its default keys.</summary>
    public void ResetAll()
    {
        EndWait();
        foreach (var b in Engine.Bindings.All) b.Reset();
        Say("EVERY CONTROL IS BACK TO ITS DEFAULT");
    }

    protected override void OnDisable() => EndWait();

    protected override void Update()
    {
        var all = Engine.Bindings.All;
        for (int i = 0; i < KeyLists.Count && i < all.Count; i++)
        {
            // rebuilt only when the list changed (a rebind, a reset, the store deleted)
            var text = KeyBinding.Format(all[i].Chords);
            if (string.Equals(text, shown[i], StringComparison.Ordinal)) continue;
            shown[i] = text;
            KeyLists[i].text = string.Join(", ", all[i].Chords.Select(c => c.Label));
        }
        if (waiting is null || Time.frameCount <= waitFrom) return;
        var input = Engine.CurrentInput;
        foreach (var key in input.KeysDown)
        {
            if (key == KeyCode.Escape)
            {
                EndWait();
                Say(Cancelled);
                return;
            }
            if (Array.IndexOf(Modifiers, key) >= 0) continue;
            Take(new KeyChord(key, KeyChord.AltHeld(input) && key != KeyCode.MouseLeft));
            return;
        }
        if (input.PointerDown) Take(new KeyChord(KeyCode.MouseLeft));
    }

    /// <summary>What a key pressed while waiting does to the waiting action.</summary>
    private void Take(KeyChord chord)
    {
        var action = waiting!;
        EndWait();
        if (chord.Key == KeyCode.MouseLeft && !action.TakesMouse)
        {
            Say($"THE MOUSE BUTTON ONLY JUMPS");
            return;
        }
        var holder = Engine.Bindings.Holding(chord);
        if (holder is not null && holder != action)
        {
            Say($"{chord.Label} IS ALREADY {holder.Name}");
            return;
        }
        if (action != Engine.Bindings.Jump && !chord.Alt && Array.IndexOf(MenuKeys, chord.Key) >= 0)
        {
            Say($"{chord.Label} MOVES THE MENUS' FOCUS: ONLY JUMP MAY HAVE IT");
            return;
        }
        var keys = action.Chords.ToList();
        if (keys.Contains(chord))
        {
            if (keys.Count == 1)
            {
                Say($"{action.Name} KEEPS AT LEAST ONE KEY");
                return;
            }
            keys.Remove(chord);
            action.Store(keys);
            Say($"{chord.Label} TAKEN OFF {action.Name}");
            return;
        }
        keys.Add(chord);
        action.Store(keys);
        Say($"{chord.Label} ADDED TO {action.Name}");
    }

    private void EndWait()
    {
        waiting = null;
        if (GameEngine.CurrentOrNull is { } engine) engine.Bindings.Suspended = false;
        if (WaitPanel.IsAlive()) WaitPanel!.SetActive(false);
    }

    private void Say(string line)
    {
        if (Message is not null) Message.text = line;
        Log.Info("controls: " + line.ToLowerInvariant());
    }
}
