
namespace Roomrise.Game.Screens;

/// <summary>
/// Keeps its object across scene loads. It does not look for copies: it belongs on objects of a scene that
/// is loaded once per launch (the splash).
/// </summary>
public sealed class DontDestroyOnReload : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);
}
