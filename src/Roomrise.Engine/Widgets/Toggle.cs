namespace Roomrise.Engine.Widgets;

/// <summary>An on/off switch: a tap flips <see cref="isOn"/>. Its <see cref="graphic"/> (a check mark) shows only while on.</summary>
public sealed class Toggle : Selectable
{
    private bool on = true;
    private Graphic? mark;

    public ValueChangedEvent<bool> onValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => mark;
        set { mark = value; ShowMark(); }
    }

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            ShowMark();
            onValueChanged.Invoke(OwnerEngine, value);
        }
    }

    /// <summary>Sets the state without calling the listeners (for showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        on = value;
        ShowMark();
    }

    private void ShowMark()
    {
        if (mark.IsAlive()) mark.enabled = on;
    }

    protected internal override void OnSubmit() => isOn = !isOn;

    protected internal override void OnPointerUp(System.Numerics.Vector2 at, bool over)
    {
        if (over) isOn = !isOn;
    }
}
