namespace Roomrise.Engine.Widgets;

/// <summary>A tap target: <see cref="onClick"/> runs when the pointer goes down and then up over it.</summary>
public sealed class Button : Selectable
{
    public ClickEvent onClick { get; } = new();

    /// <summary>The back button of a panel: Escape and the pad's B press it while it is shown and reachable.</summary>
    public bool closesPanel;

    protected internal override void OnSubmit() => onClick.Invoke();

    protected internal override void OnPointerUp(System.Numerics.Vector2 at, bool over)
    {
        if (over) onClick.Invoke(OwnerEngine);
    }
}
