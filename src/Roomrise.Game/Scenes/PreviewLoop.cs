
namespace Roomrise.Game.Scenes;

/// <summary>Repeats the actions of a preview scene (a burst, a revive) at fixed intervals of game time.</summary>
public sealed class PreviewLoop : Behaviour
{
    private readonly List<(float interval, Action action, float next)> actions = new();
    private float elapsed;

    /// <summary>Runs <paramref name="action"/> after <paramref name="first"/> seconds and then every <paramref name="interval"/>.</summary>
    public void Every(float interval, Action action, float first = 0.2f) => actions.Add((interval, action, first));

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        float now = elapsed;
        for (int i = 0; i < actions.Count; i++)
        {
            var (interval, action, next) = actions[i];
            if (now < next) continue;
            action();
            actions[i] = (interval, action, next + interval);
        }
    }
}
