using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// A widget that takes the pointer: <see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>.
/// A press starts when the pointer goes down on it (it is the topmost thing hit); a tap completes when
/// the pointer goes up over the same widget. While held it is drawn darker. A widget that is not
/// <see cref="interactable"/> is drawn faded and ignores the pointer, but still covers what lies below.
/// The pointer callbacks run in the input phase of the frame, before the physics steps and Update and also
/// while the time scale is 0; like any callback they may change the scene (a click handler often shows,
/// hides or loads a scene, which takes effect at the end of the frame). While the engine is paused a held
/// press is let go (OnPointerUp, not over) and no new press starts.
/// </summary>
public abstract class Selectable : Behaviour, IScreenClickable
{
    private bool interactableFlag = true;
    private Graphic? target;

    public Color normalColor = Color.white;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Whether the keyboard and gamepad focus visits it (<see cref="FocusNavigator"/>).</summary>
    public bool focusable = true;
    /// <summary>The colour of the frame drawn around it while focused; unset, the colour its own graphic is drawn in.</summary>
    public Color? focusFrameColor;

    /// <summary>Held down by the pointer, and the pointer is still over it.</summary>
    public bool isPressed { get; internal set; }

    public bool interactable
    {
        get => interactableFlag;
        set
        {
            interactableFlag = value;
            if (!value) isPressed = false;
        }
    }

    /// <summary>The graphic that shows the state (default: the one on this object).</summary>
    public Graphic? targetGraphic
    {
        get
        {
            if (target is null || target.destroyed) target = GetComponent<Graphic>();
            return target;
        }
        set => target = value;
    }

    public Color CurrentTint => !interactableFlag ? disabledColor : isPressed ? pressedColor : normalColor;

    internal bool TargetsGraphic(Graphic g) => ReferenceEquals(targetGraphic, g);

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>Shown, enabled, interactable and under a canvas.</summary>
    public bool CanBeClicked => isActiveAndEnabled && interactableFlag && rectTransform is not null && Canvas.Of(gameObject) is not null;

    public Vector2 ClickPoint => rectTransform?.ScreenCenter ?? Vector2.Zero;

    /// <summary>The pointer went down on it (game-view pixels).</summary>
    protected internal virtual void OnPointerDown(Vector2 at) { }
    /// <summary>The pointer moved while the press is held.</summary>
    protected internal virtual void OnPointerDrag(Vector2 at) { }
    /// <summary>Enter, Space or the pad's A pressed it while focused (or Escape, for a panel's back button).</summary>
    protected internal virtual void OnSubmit() { }
    /// <summary>An arrow key or the d-pad while focused: true when the widget took it (a slider's value), false to move the focus on.</summary>
    protected internal virtual bool OnMoveKey(Vector2 direction) => false;
    /// <summary>The press ended; <paramref name="over"/> when the pointer went up over this widget (a tap).</summary>
    protected internal virtual void OnPointerUp(Vector2 at, bool over) { }
}
