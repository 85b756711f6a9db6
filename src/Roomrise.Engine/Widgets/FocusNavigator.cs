using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// Keyboard and gamepad play of the widgets. The focus stays asleep (nothing shown, no key taken) until a
/// move key or Enter is pressed, so a player who taps, and the Space key as a jump, meet no focus; a pointer
/// press puts it to sleep again. Awake, the focus sits on one widget that a tap at its centre would reach
/// (so the buttons of a panel shown over others are the only ones it visits), drawn with a frame around it;
/// a widget pressed with the pointer becomes the one it sleeps on:
/// the arrow keys and the pad's d-pad move it to the nearest widget in that direction (within about 60 degrees
/// of it when there is one, so Right from a widget goes to the one beside it before one lower down), Tab to the next in
/// hierarchy order (a focused slider takes left and right to change its value); Enter and the keys of the jump
/// binding (Space and the pad's A by default) press it; the pause binding's keys (Escape by default) and the pad's
/// B press the shown <see cref="Button.closesPanel"/> button (the open panel's back button), and do nothing when
/// none is shown. The bindings are read as the keys come, so a rebound key works here at once.
/// When the focused widget goes (its panel closed, its scene unloaded) the focus returns to the widget it
/// came from if that is reachable again, else to the first reachable one. The items of a scrolling list are
/// all within reach while the list is; the list scrolls the focused one into view. When Page Up, Page Down,
/// Home or End scroll the list the focus is in, the focus goes with it: to the item that took the focused one's
/// place in view, or to the first or last item.
/// </summary>
public sealed class FocusNavigator
{
    private const int HistoryLength = 16;
    private readonly WidgetSystem widgets;
    private readonly List<Selectable> candidates = new();
    private readonly List<Selectable> history = new();
    private Selectable? focused;
    // a list the paging keys scroll in this frame's updates, with the key and where the focused item was on screen
    private (ScrollView list, KeyCode key, Vector2 at)? paging;

    internal FocusNavigator(WidgetSystem widgets) => this.widgets = widgets;

    /// <summary>The keys that press and close with the default bindings (Enter and the pad's B always; the rest follow the jump and pause bindings).</summary>
    public static readonly KeyCode[] PressKeys = { KeyCode.Return, KeyCode.Space, KeyCode.GamepadA };
    public static readonly KeyCode[] CloseKeys = { KeyCode.Escape, KeyCode.GamepadB };

    /// <summary>
    /// The focus moved to another widget (by a key, or back after its widget went): a scrolling list brings the
    /// widget into view here.
    /// </summary>
    public event Action<Selectable>? FocusChanged;

    /// <summary>True once a move key or Enter has woken the focus, until the pointer is pressed.</summary>
    public bool Awake { get; private set; }

    /// <summary>The focused widget while awake and reachable, else null.</summary>
    public Selectable? Focused => Awake && focused.IsAlive() && IsReachable(focused!) ? focused : null;

    /// <summary>Moves the focus to that widget (and wakes it) if a tap could reach it.</summary>
    public bool Focus(Selectable widget)
    {
        if (!IsReachable(widget)) return false;
        Awake = true;
        SetFocus(widget);
        return true;
    }

    /// <summary>The pointer pressed a widget: the focus sleeps there, so keys later start from it (and a panel it opens closes back to it).</summary>
    internal void PointerPressed(Selectable widget)
    {
        Awake = false;
        if (!widget.focusable || widget is ScrollView || ReferenceEquals(widget, focused)) return;
        if (focused.IsAlive()) Remember(focused!);
        focused = widget;
    }

    internal void Route(InputFrame input)
    {
        if (input.PointerDown)
        {
            Awake = false;
            return;
        }
        // the list scrolled by a paging key in the last frame: the focus follows it
        if (paging is { } paged)
        {
            paging = null;
            if (Awake) FollowPage(paged.list, paged.key, paged.at);
        }
        var keys = input.KeysDown;
        if (keys.Count == 0)
        {
            if (Awake) Validate();
            return;
        }

        // Alt+Enter belongs to the window (full screen)
        bool alt = input.KeysHeld.Contains(KeyCode.LeftAlt) || input.KeysHeld.Contains(KeyCode.RightAlt);
        Vector2? move = null;
        bool tab = false, press = false, close = false, wake = false;
        var bindings = widgets.Engine.Bindings;
        foreach (var k in keys)
        {
            switch (k)
            {
                case KeyCode.UpArrow or KeyCode.GamepadUp: move = Vector2.UnitY; wake = true; break;
                case KeyCode.DownArrow or KeyCode.GamepadDown: move = -Vector2.UnitY; wake = true; break;
                case KeyCode.LeftArrow or KeyCode.GamepadLeft: move = -Vector2.UnitX; wake = true; break;
                case KeyCode.RightArrow or KeyCode.GamepadRight: move = Vector2.UnitX; wake = true; break;
                case KeyCode.Tab: tab = true; wake = true; break;
                case KeyCode.Return when !alt: press = true; wake = true; break;
                case KeyCode.GamepadB: close = true; break;
                case KeyCode.PageUp or KeyCode.PageDown or KeyCode.Home or KeyCode.End:
                    // the list scrolls itself in its update, after this; the focus follows it next frame
                    if (Awake && focused.IsAlive() && ScrollView.Above(focused.transform.parent) is { } list)
                        paging = (list, k, focused.ClickPoint);
                    break;
            }
            if (bindings.Suspended) continue;
            var chord = new KeyChord(k, alt);
            if (bindings.Jump.Contains(chord) || bindings.Jump.Contains(new KeyChord(k))) press = true;
            if (bindings.Pause.Contains(chord) || bindings.Pause.Contains(new KeyChord(k))) close = true;
        }
        if (close)
        {
            // the back button of what is open, whether or not the focus is awake
            CloseButton()?.OnSubmit();
            return;
        }
        if (!Awake)
        {
            if (!wake) return;
            Awake = true;
            // the first key only shows where the focus is; Enter then presses what it shows
            var before = focused;
            Validate();
            // asleep on a pressed widget, it shows up there: what follows the focus hears of it
            if (focused is not null && ReferenceEquals(before, focused)) Moved(focused);
            return;
        }
        Validate();
        if (move is Vector2 d)
        {
            // a slider takes the sideways keys for its value
            if (focused is null || !focused.OnMoveKey(d)) Move(d);
        }
        else if (tab) Next(input.KeysHeld.Contains(KeyCode.LeftShift) || input.KeysHeld.Contains(KeyCode.RightShift) ? -1 : 1);
        else if (press && focused is not null) focused.OnSubmit();
    }

    /// <summary>Keeps the focus on a reachable widget: back to where it came from, or the first one.</summary>
    private void Validate()
    {
        if (focused.IsAlive() && IsReachable(focused!)) return;
        if (focused.IsAlive()) Remember(focused!);
        focused = null;
        for (int i = history.Count - 1; i >= 0; i--)
        {
            var h = history[i];
            if (!h.IsAlive()) { history.RemoveAt(i); continue; }
            if (!IsReachable(h)) continue;
            history.RemoveAt(i);
            focused = h;
            Moved(h);
            return;
        }
        Collect();
        focused = candidates.Count > 0 ? candidates[0] : null;
        if (focused is not null) Moved(focused);
    }

    private void SetFocus(Selectable widget)
    {
        if (ReferenceEquals(widget, focused)) return;
        if (focused.IsAlive()) Remember(focused!);
        focused = widget;
        Moved(widget);
    }

    private void Remember(Selectable s)
    {
        history.Remove(s);
        history.Add(s);
        if (history.Count > HistoryLength) history.RemoveAt(0);
    }

    private void Move(Vector2 direction)
    {
        if (focused is null) return;
        Collect();
        var from = focused.ClickPoint;
        Selectable? best = null, bestAside = null;
        float bestScore = float.MaxValue, bestAsideScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (ReferenceEquals(c, focused)) continue;
            var delta = c.ClickPoint - from;
            float along = Vector2.Dot(delta, direction);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(delta.X * direction.Y - delta.Y * direction.X);
            // straight ahead beats a little nearer off to the side
            float score = along + across * 2f;
            // within about 60 degrees of the direction first: only with none there does one further aside count
            if (across <= 2f * along) { if (score < bestScore) { bestScore = score; best = c; } }
            else if (score < bestAsideScore) { bestAsideScore = score; bestAside = c; }
        }
        if ((best ?? bestAside) is { } to) SetFocus(to);
    }

    /// <summary>After the list scrolled by a paging key: the first or last item, or the one nearest the focused one's place in view.</summary>
    private void FollowPage(ScrollView list, KeyCode key, Vector2 at)
    {
        if (!list.IsAlive()) return;
        Collect();
        Selectable? to = null;
        float nearest = float.MaxValue;
        foreach (var c in candidates)
        {
            if (!ReferenceEquals(ScrollView.Above(c.transform.parent), list)) continue;
            if (key == KeyCode.Home) { to = c; break; }
            if (key == KeyCode.End) { to = c; continue; }
            float d = Vector2.DistanceSquared(c.ClickPoint, at);
            if (d < nearest) { nearest = d; to = c; }
        }
        if (to is not null) SetFocus(to);
    }

    private void Next(int step)
    {
        Collect();
        if (candidates.Count == 0) return;
        int at = focused is null ? -1 : candidates.IndexOf(focused);
        int n = candidates.Count;
        int next = at < 0 ? 0 : ((at + step) % n + n) % n;
        SetFocus(candidates[next]);
    }

    private Button? CloseButton()
    {
        Collect();
        foreach (var c in candidates)
            if (c is Button { closesPanel: true } b) return b;
        return null;
    }

    /// <summary>Every reachable, focusable widget, in hierarchy order (canvases in drawing order).</summary>
    private void Collect()
    {
        candidates.Clear();
        foreach (var canvas in widgets.Canvases)
            if (canvas.isActiveAndEnabled) Gather(canvas.transform);
    }

    private void Gather(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            var s = child.gameObject.GetComponent<Selectable>();
            if (s is not null && IsReachable(s)) candidates.Add(s);
            Gather(child);
        }
    }

    /// <summary>
    /// Shown, interactable, focusable, and the topmost widget at its own centre; an item of a scrolling list
    /// counts as reachable wherever it is scrolled to, as long as the list itself is (focusing it scrolls it
    /// into view). The list is no stop of its own.
    /// </summary>
    private bool IsReachable(Selectable s)
    {
        if (!s.focusable || s is ScrollView || !s.CanBeClicked) return false;
        var list = ScrollView.Above(s.transform.parent);
        if (list is null) return ReferenceEquals(widgets.SelectableAt(s.ClickPoint), s);
        var top = widgets.SelectableAt(list.ClickPoint);
        return top is not null && ReferenceEquals(ScrollView.Above(top.transform), list);
    }

    private void Moved(Selectable widget)
    {
        var list = ScrollView.Above(widget.transform.parent);
        if (list is not null && widget.rectTransform is { } rt) list.ScrollToShow(rt, ScrollMargin);
        FocusChanged?.Invoke(widget);
    }

    /// <summary>Room left around a focused item that a list scrolls into view, in reference pixels.</summary>
    public const float ScrollMargin = 20f;

    internal void Reset()
    {
        focused = null;
        paging = null;
        history.Clear();
        candidates.Clear();
    }
}
