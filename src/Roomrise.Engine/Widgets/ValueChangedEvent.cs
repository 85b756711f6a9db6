/*
 * Replaces the listener array on each add or removal instead of editing it, so an Invoke already
 * running finishes with the listeners it started with.
 */
namespace Roomrise.Engine.Widgets;

/// <summary>The actions called with the new value when a toggle or slider changes.</summary>
public sealed class ValueChangedEvent<T>
{
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = action;
        listeners = next;
    }

    public void RemoveListener(Action<T> action)
    {
        // Searches from the end, so of an action added twice the later entry goes: removing a from
        // [a, b, a] leaves [a, b].
        int i = Array.LastIndexOf(listeners, action);
        if (i < 0) return;
        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    public void Invoke(T value) => Invoke(GameEngine.CurrentOrNull, value);

    internal void Invoke(GameEngine? engine, T value)
    {
        var now = listeners;
        foreach (var a in now)
        {
            // Caught per listener, so one that throws is reported against the engine and those
            // after it still run.
            try { a(value); }
            catch (Exception e) { ClickEvent.Report(engine, e); }
        }
    }
}
