namespace Roomrise.Engine.Widgets;

/// <summary>
/// The actions a tap calls, in the order they were added. Listeners may be added or removed while the
/// event runs: the change applies from the next time it runs.
/// </summary>
public sealed class ClickEvent
{
    private Action[] listeners = Array.Empty<Action>();

    public int ListenerCount => listeners.Length;

    public void AddListener(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var next = new Action[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = action;
        listeners = next;
    }

    /// <summary>Removes the last added copy of that action; nothing if it was never added.</summary>
    public void RemoveListener(Action action)
    {
        int i = Array.LastIndexOf(listeners, action);
        if (i < 0) return;
        var next = new Action[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, i);
        Array.Copy(listeners, i + 1, next, i, listeners.Length - i - 1);
        listeners = next;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<Action>();

    /// <summary>Calls every listener; one that fails is reported and the rest still run.</summary>
    public void Invoke() => Invoke(GameEngine.CurrentOrNull);

    /// <summary>As <see cref="Invoke()"/>, failures reported to the engine of the widget that was tapped.</summary>
    internal void Invoke(GameEngine? engine)
    {
        var now = listeners;
        foreach (var a in now)
        {
            try { a(); }
            catch (Exception e) { Report(engine, e); }
        }
    }

    internal static void Report(GameEngine? engine, Exception e)
    {
        if (engine is null) throw e;
        engine.DevLog.Error($"a widget's action failed: {e.GetType().Name}: {e.Message}");
        if (engine.Options.ThrowOnException) throw new InvalidOperationException("a widget's action failed", e);
    }
}
