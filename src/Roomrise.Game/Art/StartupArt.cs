namespace Roomrise.Game.Art;

/// <summary>
/// Paints, on worker threads started as the window's program starts, the picture the first frame shows (the
/// splash's character) while the window opens, and, once the first frame is on screen (<see cref="FirstFrameShown"/>),
/// the pictures that come later: the other characters, which the level dresses, and the more-games panel and its
/// pictures, which the menu shows. Painting them all ahead took the processor from the window's opening. Their
/// pixels are painted on first read, so these workers read them; headless, nothing reads them and nothing paints
/// them. Every picture is painted once behind its own lock, so the scene that asks for one takes it ready, or waits
/// for the worker already painting it, and paints nothing twice; pictures are pixels in memory until a window
/// uploads them, so any thread may paint them. A paint that fails on a worker is left undone: the scene paints it
/// again and reports what goes wrong.
/// </summary>
public static class StartupArt
{
    private static int started;
    private static readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The workers' painting of every character, or null when this start paints none ahead.</summary>
    public static Task? Characters { get; private set; }

    /// <summary>Starts the painting (once per process); returns the workers, for whoever wants to wait.</summary>
    public static Task[] PaintAhead()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return Array.Empty<Task>();
        var splash = Task.Run(() => Try(() => GameArt.Character(0)));
        var shown = firstFrame.Task;
        var characters = Characters = Task.WhenAll(splash, shown).ContinueWith(_ =>
        {
            for (int i = 1; i < GameArt.CharacterCount; i++) Try(() => GameArt.Character(i));
        }, TaskScheduler.Default);
        return new[]
        {
            splash,
            characters,
            shown.ContinueWith(_ =>
            {
                Try(() => CatalogueArt.DefaultPicture);
                Try(() => CatalogueArt.MoreGamesPicture);
            }, TaskScheduler.Default),
            shown.ContinueWith(_ =>
            {
                Try(() => GameIcons.Panel(1000, 1720, 60));
                Try(() => GameIcons.Panel(120, 120, 60));
                Try(() => GameIcons.Close);
            }, TaskScheduler.Default),
        };
    }

    /// <summary>The window's first frame is on screen: the workers paint what it did not need (once; later calls do nothing).</summary>
    public static void FirstFrameShown() => firstFrame.TrySetResult();

    private static void Try(Func<Sprite> paint)
    {
        // the pixels of a picture painted on first read are read here, so painted here
        try { _ = paint().texture.Pixels; }
        catch (Exception) { /* painted again, and reported, by the scene that needs it */ }
    }
}
