namespace Roomrise.Game.Art;

/// <summary>
/// Paints, on worker threads started as the window's program starts, the pictures that the first scene and the
/// lasting services show (the first character, the more-games panel and its pictures), then the other
/// characters, which the level dresses (their pixels are painted on first read, so these workers read them;
/// headless, nothing reads them and nothing paints them). Every picture is painted once behind its own lock,
/// so the scene that asks for one takes it ready, or waits for the worker already painting it, and paints
/// nothing twice; pictures are pixels in memory until a window uploads them, so any thread may paint them.
/// A paint that fails on a worker is left undone: the scene paints it again and reports what goes wrong.
/// </summary>
public static class StartupArt
{
    private static int started;

    /// <summary>Starts the painting (once per process); returns the workers, for whoever wants to wait.</summary>
    public static Task[] PaintAhead()
    {
        if (Interlocked.Exchange(ref started, 1) == 1) return Array.Empty<Task>();
        return new[]
        {
            Task.Run(() =>
            {
                for (int i = 0; i < GameArt.CharacterCount; i++) Try(() => GameArt.Character(i));
            }),
            Task.Run(() =>
            {
                Try(() => CatalogueArt.DefaultPicture);
                Try(() => CatalogueArt.MoreGamesPicture);
            }),
            Task.Run(() =>
            {
                Try(() => GameIcons.Panel(1000, 1720, 60));
                Try(() => GameIcons.Panel(120, 120, 60));
                Try(() => GameIcons.Close);
            }),
        };
    }

    private static void Try(Func<Sprite> paint)
    {
        // the pixels of a picture painted on first read are read here, so painted here
        try { _ = paint().texture.Pixels; }
        catch (Exception) { /* painted again, and reported, by the scene that needs it */ }
    }
}
