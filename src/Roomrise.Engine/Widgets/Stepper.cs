using System.Numerics;

namespace Roomrise.Engine.Widgets;

/// <summary>
/// A choice among a few options, shown on one button: a tap, Enter, Space or the pad's A go to the next option
/// (after the last, the first again); focused, the right and left keys go to the next and the previous. Its
/// <see cref="label"/> shows the chosen option's text.
/// </summary>
public sealed class Stepper : Selectable
{
    private int index;
    private string[] options = Array.Empty<string>();

    public ValueChangedEvent<int> onValueChanged { get; } = new();

    /// <summary>The label that shows the chosen option.</summary>
    public Text? label;

    /// <summary>The options' texts.</summary>
    public IReadOnlyList<string> Options
    {
        get => options;
        set
        {
            options = value.ToArray();
            SetWithoutNotify(index);
        }
    }

    /// <summary>The chosen option, 0 to the count less one.</summary>
    public int value
    {
        get => index;
        set
        {
            int before = index;
            SetWithoutNotify(value);
            if (index != before) onValueChanged.Invoke(OwnerEngine, index);
        }
    }

    /// <summary>Shows that option without calling the listeners (a stored setting); out of range, the first.</summary>
    public void SetWithoutNotify(int v)
    {
        index = v >= 0 && v < options.Length ? v : 0;
        if (label is not null && options.Length > 0) label.text = options[index];
    }

    private void Step(int by)
    {
        if (options.Length == 0) return;
        value = ((index + by) % options.Length + options.Length) % options.Length;
    }

    protected internal override void OnSubmit() => Step(1);

    protected internal override void OnPointerUp(Vector2 at, bool over)
    {
        if (over) Step(1);
    }

    protected internal override bool OnMoveKey(Vector2 direction)
    {
        if (MathF.Abs(direction.X) <= MathF.Abs(direction.Y)) return false;
        Step(direction.X > 0 ? 1 : -1);
        return true;
    }
}
