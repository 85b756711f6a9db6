/*
 * Checks how LoadAds turns a served catalogue into ready games, and what remains when the
 * document, a picture or the connection fails. Each test sets its answers on the loopback server
 * first, then builds a CatalogueWorld on the document's address and runs frames until a condition
 * holds. It then compares three records: the paths the server was asked for, the entries in adRoot
 * and the lines of the world's log. Catalogue, Picture and ServePictures build matching documents
 * and images, and the view tests use them too.
 */
using System.Text.Json;

namespace Roomrise.Game.Tests.Ads;

/// <summary>The catalogue fetched from a server on 127.0.0.1 through the real frame loop: the document, then its pictures one by one.</summary>
public sealed class CatalogueLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own
    /// server, with no paths or answers left from another.
    /// </summary>
    private readonly LoopbackHttpServer server = new();

    /// <summary>
    /// Runs after each case, also after the stalled-server test, which has already disposed of the
    /// server itself; a second call must therefore be harmless.
    /// </summary>
    public void Dispose() => server.Dispose();

    /// <summary>A picture whose four quarters have their own colours, so a cut can be told from another.</summary>
    internal static byte[] Picture(int width, int height, byte tone = 0)
    {
        // Red tells left (200) from right (40) and green tells the first rows (200) from the later
        // ones (40). Blue is the same tone everywhere, so one pixel is enough to tell whose
        // picture it is.
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x < width / 2 ? 200 : 40), (byte)(y < height / 2 ? 200 : 40), tone));
        return PngWriter.Encode(t);
    }

    /// <summary>Entries named "Game 1" ... with their pictures at /b1.png, /g1.png ... and pages at https://games.example/1.</summary>
    internal static string Catalogue(LoopbackHttpServer server, int count, Func<int, Dictionary<string, object>>? extra = null)
    {
        // Numbers start at 1, so "Game 1", /b1.png, /g1.png and the page ending in /1 belong
        // together, and a mix-up between entries shows in any of them.
        var entries = new List<Dictionary<string, object>>();
        for (int i = 1; i <= count; i++)
        {
            var e = new Dictionary<string, object>
            {
                ["GameName"] = $"Game {i}",
                ["BubbleWidth"] = 32,
                ["BubbleHight"] = 32,
                ["BubbleUrl"] = server.Url($"/b{i}.png"),
                ["ImgWidth"] = 64,
                ["ImgHight"] = 48,
                ["ImgUrl"] = server.Url($"/g{i}.png"),
                ["GameUrl"] = $"https://games.example/{i}",
            };
            // Written last, so a pair from extra replaces the default under the same key or adds a
            // new one; a null extra, or a null result from it, changes nothing.
            foreach (var (k, v) in extra?.Invoke(i) ?? new()) e[k] = v;
            entries.Add(e);
        }
        return JsonSerializer.Serialize(new { AdsInfo = entries });
    }

    /// <summary>
    /// The sizes match those Catalogue declares, so sprites come out whole. Bubble i has blue i and
    /// game picture i has 100 + i: for three games that is 1 to 3 and 101 to 103, with no two
    /// alike.
    /// </summary>
    internal static void ServePictures(LoopbackHttpServer server, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            server.Png($"/b{i}.png", Picture(32, 32, (byte)i));
            server.Png($"/g{i}.png", Picture(64, 48, (byte)(100 + i)));
        }
    }

    /// <summary>
    /// Covers the run in which nothing goes wrong: order of requests, number open at once, and when
    /// AreAdsLoaded turns true compared with the number of ready entries.
    /// </summary>
    [Fact]
    public void Three_games_cost_one_document_and_six_pictures_asked_one_at_a_time_and_the_button_hears_after_the_last()
    {
        server.Json("/catalogue.json", Catalogue(server, 3));
        ServePictures(server, 3);
        using var world = new CatalogueWorld(server.Url("/catalogue.json"));
        world.Engine.LoadSceneNow(GameScenes.Menu); // loading goes on across scene loads
        // Samples the count and the flag while frames run, because the end state alone could not
        // show a flag that was raised too early.
        var readySeen = new List<(int ready, bool flag)>();
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded, () => readySeen.Add((world.Ads.adRoot.Count, world.Holder.AreAdsLoaded))));

        // The exact sequence matters: each entry's bubble comes before its game picture, and both
        // come before the next entry. A repeated or extra request would also fail here.
        Assert.Equal(new[] { "/catalogue.json", "/b1.png", "/g1.png", "/b2.png", "/g2.png", "/b3.png", "/g3.png" }, server.Paths);
        Assert.Equal(1, server.MostOpenAtOnce);
        Assert.DoesNotContain(readySeen, s => s.flag && s.ready < 3);
        Assert.Equal(3, world.Ads.downloadCount);
        Assert.Equal(new[] { "Game 1", "Game 2", "Game 3" }, world.Ads.adRoot.Select(a => a.GameName));
        Assert.Equal(new[] { "https://games.example/1", "https://games.example/2", "https://games.example/3" }, world.Ads.adRoot.Select(a => a.GameUrl));
        foreach (var (entry, i) in world.Ads.adRoot.Select((e, i) => (e, i + 1)))
        {
            // each picture is the one of its own entry: the blue channel carries the entry's number
            Assert.Equal((byte)i, entry.BubbleImg.texture.Pixels[2]);
            Assert.Equal((byte)(100 + i), entry.GameImg.texture.Pixels[2]);
            Assert.Equal((64, 48, 32, 32), (entry.ImgWidth, entry.ImgHight, entry.BubbleWidth, entry.BubbleHight));
        }
        Assert.Contains(world.Log, l => l.StartsWith("[info] {\"AdsInfo\""));  // the document, as received
        Assert.DoesNotContain(world.Log, l => l.StartsWith("[error]"));
    }

    /// <summary>
    /// An entry counts as ready when both its pictures are in. In "game2" the first game is
    /// complete and the second has its bubble but no game picture, so one is ready and /b3.png is
    /// never asked for.
    /// </summary>
    public static TheoryData<string, string[], int, string[]> Failures => new()
    {
        // what goes wrong, the paths asked, the games ready, lines of the developer log expected in order
        { "game2", new[] { "/catalogue.json", "/b1.png", "/g1.png", "/b2.png", "/g2.png" }, 1, new[] { "[info] HTTP/1.1 404 Not Found" } },
        { "bubble1", new[] { "/catalogue.json", "/b1.png" }, 0, new[] { "[info] Image refused: " } },
        { "empty", new[] { "/catalogue.json" }, 0, Array.Empty<string>() },
        { "nokey", new[] { "/catalogue.json" }, 0, Array.Empty<string>() },
        { "status", new[] { "/catalogue.json" }, 0, new[] { "[error] HTTP/1.1 500 Internal Server Error", "[error] " + LoadAds.ErrorLine } },
        { "notjson", new[] { "/catalogue.json" }, 0, new[] { "[info] <html>not a catalogue</html>", "[error] " } },
        { "wrongtype", new[] { "/catalogue.json" }, 0, new[] { "[error] The JSON value could not be converted" } },
    };

    /// <summary>
    /// Runs one fault at a time, with three games otherwise served in full, so any request beyond
    /// the listed ones would get a good answer and be noticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failure_is_logged_and_freezes_what_was_reached_without_asking_further(string fault, string[] asked, int ready, string[] lines)
    {
        // "game2", "bubble1" and "status" fall through to the full catalogue; their fault lies in
        // the server's answers, set below.
        string doc = fault switch
        {
            "empty" => "{\"AdsInfo\": []}",
            "nokey" => "{\"Other\": [1, 2]}",
            "notjson" => "<html>not a catalogue</html>",
            "wrongtype" => "{\"AdsInfo\": [{\"GameName\": \"X\", \"ImgWidth\": \"wide\"}]}",
            _ => Catalogue(server, 3),
        };
        if (fault == "status") server.Serve("/catalogue.json", new LoopbackHttpServer.Answer(500, "down"u8.ToArray()));
        else server.Json("/catalogue.json", doc);
        ServePictures(server, 3);
        // Must come after ServePictures, which has just set good answers for the same two paths;
        // the other way round the faults would be overwritten.
        if (fault == "game2") server.Serve("/g2.png", new LoopbackHttpServer.Answer(404, "gone"u8.ToArray()));
        if (fault == "bubble1") server.Serve("/b1.png", new LoopbackHttpServer.Answer(200, "<html>"u8.ToArray(), "image/png"));

        // "empty" and "nokey" count as parsed: adInfoRoot is set although no game comes of it.
        // Only the three faults named here leave it null.
        bool parsed = fault is not ("status" or "notjson" or "wrongtype");
        using var world = new CatalogueWorld(server.Url("/catalogue.json"));
        // a document that parses is waited for too: the server seeing the request is not the answer arriving
        Assert.True(world.RunUntil(() => server.Paths.Count >= asked.Length && world.Ads.downloadCount >= ready && lines.All(l => world.Log.Any(x => x.StartsWith(l)))
            && (!parsed || world.Ads.adInfoRoot is not null)));
        world.Run(120); // and nothing more comes of it
        Assert.Equal(asked, server.Paths);
        Assert.Equal(ready, world.Ads.adRoot.Count);
        Assert.Equal(Enumerable.Range(1, ready).Select(i => $"Game {i}"), world.Ads.adRoot.Select(a => a.GameName));
        // False in every case, so an empty catalogue does not count as loaded either, though
        // nothing in it failed.
        Assert.False(world.Holder.AreAdsLoaded);
        // Each search starts just after the previous match, the first at index 0. A missing line
        // gives -1, which is never greater than at, so absence and wrong order both fail the same
        // assertion.
        int at = -1;
        foreach (var line in lines)
        {
            int next = world.Log.FindIndex(at + 1, l => l.StartsWith(line));
            Assert.True(next > at, $"'{line}' missing or out of order in:\n{string.Join("\n", world.Log)}");
            at = next;
        }
        bool documentFailed = fault == "status";
        // ErrorLine belongs to a failed request. Text that arrives but cannot be read logs an
        // error of its own without this line.
        Assert.Equal(documentFailed ? 1 : 0, world.Log.Count(l => l == "[error] " + LoadAds.ErrorLine));
        Assert.Equal(parsed, world.Ads.adInfoRoot is not null);
    }

    /// <summary>
    /// Each side is held between 1 and the picture's own size, and a missing size counts as 128. So
    /// 4000 x 300 on a 100 x 60 picture gives 100 x 60, and 0 x -5 gives 1 x 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Sizes => new()
    {
        // the game picture's declared size (or none), the picture's own size, the sprite's size
        { "declared", 200, 150, 40, 20 },
        { "absent", 200, 150, 128, 128 },
        { "larger", 100, 60, 100, 60 },
        { "nothing", 50, 50, 1, 1 },
    };

    /// <summary>
    /// The bubble declares no size in any row, so its cut is the same each time while the game
    /// picture's varies.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_game_sprite_is_cut_from_the_lower_left_corner_at_the_declared_size_held_inside_the_picture(string declared, int w, int h, int spriteW, int spriteH)
    {
        string doc = declared switch
        {
            "declared" => "{\"AdsInfo\":[{\"GameName\":\"A\",\"BubbleUrl\":\"B\",\"ImgUrl\":\"G\",\"ImgWidth\":40,\"ImgHight\":20}]}",
            "absent" => "{\"AdsInfo\":[{\"GameName\":\"A\",\"BubbleUrl\":\"B\",\"ImgUrl\":\"G\"}]}",
            "larger" => "{\"AdsInfo\":[{\"GameName\":\"A\",\"BubbleUrl\":\"B\",\"ImgUrl\":\"G\",\"ImgWidth\":4000,\"ImgHight\":300}]}",
            _ => "{\"AdsInfo\":[{\"GameName\":\"A\",\"BubbleUrl\":\"B\",\"ImgUrl\":\"G\",\"ImgWidth\":0,\"ImgHight\":-5}]}",
        };
        // The search includes the quotes, so just the whole values "B" and "G" are replaced, and
        // keys such as "BubbleUrl" stay as they are.
        server.Json("/catalogue.json", doc.Replace("\"B\"", $"\"{server.Url("/b.png")}\"").Replace("\"G\"", $"\"{server.Url("/g.png")}\""));
        server.Png("/b.png", Picture(300, 300));
        server.Png("/g.png", Picture(w, h));

        using var world = new CatalogueWorld(server.Url("/catalogue.json"));
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));
        var game = world.Ads.adRoot[0].GameImg;
        Assert.Equal((spriteW, spriteH), (game.rect.width, game.rect.height));
        // For the declared 40 x 20 in a picture 150 high, y is 150 - 20 = 130, which leaves the
        // last 20 rows.
        Assert.Equal((0, h - spriteH), (game.rect.x, game.rect.y)); // rows from the top: the bottom rows of the picture
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), game.pivot);
        // the bubble is absent-sized too: 128 x 128 from the lower-left corner of its 300 x 300 picture
        var bubble = world.Ads.adRoot[0].BubbleImg;
        Assert.Equal((0, 300 - 128, 128, 128), (bubble.rect.x, bubble.rect.y, bubble.rect.width, bubble.rect.height));
    }

    /// <summary>
    /// Goes through Menu, another scene and Menu again, since a loader made anew with each menu
    /// would log its line twice and leave a second root object.
    /// </summary>
    [Fact]
    public void Without_an_address_nothing_is_asked_and_one_line_says_so_for_the_whole_run()
    {
        using var world = new CatalogueWorld("");
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run(30);
        world.Engine.LoadSceneNow("Empty");
        world.Run(30);
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run(30);
        Assert.Equal(1, world.Log.Count(l => l == "[info] " + LoadAds.NoAddressLine));
        Assert.Null(world.Ads.adInfoRoot);
        Assert.Empty(world.Ads.adRoot);
        Assert.False(world.Holder.AreAdsLoaded);
        Assert.Single(world.Engine.RootObjects(), o => o.GetComponent<LoadAds>() is not null);
    }

    /// <summary>
    /// Stall keeps the answer from finishing, so the request stays open while the game goes on and
    /// ends when the server is disposed of.
    /// </summary>
    [Fact]
    public void A_stalled_server_holds_nothing_up_and_its_end_is_logged_as_a_failure()
    {
        server.Serve("/catalogue.json", new LoopbackHttpServer.Answer(200, Array.Empty<byte>(), Stall: true));
        using var world = new CatalogueWorld(server.Url("/catalogue.json"));
        // Waits until the request has reached the server; otherwise the frames counted below might
        // run before anything was pending.
        Assert.True(world.RunUntil(() => server.Paths.Count == 1));
        int before = world.Engine.FrameCount;
        world.Engine.LoadSceneNow(GameScenes.Menu);
        world.Run(300);
        // An exact count: a frame that waited for the request would hang the test, and the scene
        // load itself must add no frame.
        Assert.Equal(before + 300, world.Engine.FrameCount);
        Assert.NotNull(world.Shown(MoreGamesViews.BubbleName)); // the menu is up, showing the default entry
        Assert.Same(world.Ads.defaultImg, world.Bubble!.adImg!.sprite);
        Assert.DoesNotContain(world.Log, l => l.StartsWith("[error]"));

        server.Dispose(); // the connection drops: the request ends as a failure
        Assert.True(world.RunUntil(() => world.Log.Contains("[error] " + LoadAds.ErrorLine)));
        int failure = world.Log.IndexOf("[error] " + LoadAds.ErrorLine);
        Assert.StartsWith("[error] ", world.Log[failure - 1]); // the request's own error first
        Assert.Empty(world.Ads.adRoot);
        // Still the one path, so the failed document is not asked for again.
        Assert.Single(server.Paths);
    }
}
