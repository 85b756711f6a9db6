using System.Collections.Concurrent;

namespace Roomrise.Engine.Core;

/// <summary>
/// Work posted from other threads (ad network callbacks, finished downloads) runs on the main thread
/// at the start of the next frame, in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action work) => queue.Enqueue(work);

    public int Pending => queue.Count;

    internal void RunAll()
    {
        // only what was queued before this frame started, so that posting from a posted action waits a frame
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"main-thread work failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
