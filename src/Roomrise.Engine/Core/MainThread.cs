namespace Roomrise.Engine.Core;

/// <summary>Posting to the current engine's main-thread queue.</summary>
public static class MainThread
{
    public static void Post(Action work) => GameEngine.Current.MainQueue.Post(work);
}
