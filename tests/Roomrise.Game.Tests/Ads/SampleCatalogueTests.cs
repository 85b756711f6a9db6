/*
 * Serves the sample folder over local HTTP and checks it from both ends. Two tests let the game
 * load the catalogue, one through CatalogueWorld and one through the preview scene in a bare
 * engine, and compare the result with what CatalogueArt lists and paints. The last test leaves the
 * game out and sends raw request lines to the server. Each test starts its own FolderServer on the
 * source tree's sample, so the files must match the art code at the time of the run.
 */
using System.Net.Sockets;
using System.Text;

namespace Roomrise.Game.Tests.Ads;

/// <summary>The shipped sample catalogue, served by the catalogue server tool on 127.0.0.1 and loaded by the game.</summary>
public sealed class SampleCatalogueTests
{
    /// <summary>
    /// Climbs from the output folder to the first parent holding Roomrise.sln, so the result does
    /// not depend on build configuration or depth. At the drive root Parent is null, the loop ends
    /// and the assertion fails.
    /// </summary>
    private static string ShippedSample
    {
        get
        {
            // the tool's own Sample folder in the source tree, found from the test's output folder
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Roomrise.sln"))) dir = dir.Parent;
            Assert.NotNull(dir);
            return Path.Combine(dir!.FullName, "tools", "Roomrise.CatalogueServer", "Sample");
        }
    }

    [Fact]
    public void The_shipped_sample_loads_whole_with_its_own_pictures_and_its_pages_on_the_same_server()
    {
        var asked = new List<string>();
        // The callback may run on a server thread while requests overlap, so the list is locked
        // for each add.
        using var server = new FolderServer(ShippedSample, onRequest: p => { lock (asked) asked.Add(p); });
        using var world = new CatalogueWorld(server.Url(SampleCatalogue.DocumentName));
        Assert.True(world.RunUntil(() => world.Holder.AreAdsLoaded));

        var games = CatalogueArt.SampleGames;
        Assert.Equal(games.Select(g => g.Name), world.Ads.adRoot.Select(a => a.GameName));
        Assert.Equal(games.Select(g => server.Url($"pages/{g.Stem}.html")), world.Ads.adRoot.Select(a => a.GameUrl));
        // One request for the document and two pictures for each game: three games would give 7. A
        // repeated or skipped download changes the count.
        Assert.Equal(1 + 2 * games.Count, asked.Count);
        for (int i = 0; i < games.Count; i++)
        {
            // the shipped files are what the art code paints today
            Assert.Equal(CatalogueArt.SampleGameImage(i).Pixels, world.Ads.adRoot[i].GameImg.texture.Pixels);
            Assert.Equal(CatalogueArt.SampleBubble(i).Pixels, world.Ads.adRoot[i].BubbleImg.texture.Pixels);
            Assert.Equal((CatalogueArt.GameImageSize, CatalogueArt.GameImageSize), (world.Ads.adRoot[i].GameImg.rect.width, world.Ads.adRoot[i].GameImg.rect.height));
        }
    }

    [Fact]
    public void The_preview_page_built_with_the_program_wide_objects_shows_the_button_once_the_sample_is_in()
    {
        // the holder and the button are made in one scene build here, unlike in the game, where the splash comes first
        FreshStart.ResetGameStatics();
        using var server = new FolderServer(ShippedSample);
        // The address is static, so it is set before the scene is built and put back in the
        // finally block even when an assertion fails.
        LoadAds.CatalogueUrl = server.Url(SampleCatalogue.DocumentName);
        try
        {
            using var engine = new GameEngine(new EngineOptions { Seed = 3, ThrowOnException = true });
            Assert.True(PreviewScenes.TryRegister(engine, CataloguePreview.Name));
            engine.LoadSceneNow(0);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            bool Loaded() => MoreGamesButtonScript.Instance?.AreAdsLoaded == true;
            // Downloads take real time, not game time, so the limit is a wall clock of ten seconds
            // and each turn sleeps a moment to let them proceed.
            while (!Loaded() && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                // A holder or button that does not exist yet counts as hidden.
                Assert.False(MoreGamesButtonScript.Instance?.AdButton?.activeSelf ?? false);
                engine.RunFrame(FrameTiming.FixedStep);
                Thread.Sleep(1);
            }
            Assert.True(Loaded());
            // One more frame lets the button act on the flag that ended the loop.
            engine.RunFrame(FrameTiming.FixedStep);
            var button = MoreGamesButtonScript.Instance!.AdButton;
            Assert.Equal(MoreGamesViews.ButtonName, button?.name);
            Assert.True(button!.activeInHierarchy);
            Assert.Equal(CatalogueArt.SampleGames.Count, LoadAds.Instance!.adRoot.Count);
        }
        finally { LoadAds.CatalogueUrl = ""; }
    }

    /// <summary>
    /// The first two lines try to climb out of the folder, plainly and with percent-encoded dots.
    /// The POST names the catalogue document itself, so its 405 is about the method and not a
    /// missing file.
    /// </summary>
    [Theory]
    [InlineData("GET /../Roomrise.CatalogueServer.csproj HTTP/1.1", 404)]
    [InlineData("GET /%2e%2e/%2e%2e/Roomrise.sln HTTP/1.1", 404)]
    [InlineData("GET /bubbles/none.png HTTP/1.1", 404)]
    [InlineData("POST /catalogue.json HTTP/1.1", 405)]
    [InlineData("GET /pages/pebble-hop.html HTTP/1.1", 200)]
    public void The_server_answers_files_of_its_folder_only(string requestLine, int status)
    {
        using var server = new FolderServer(ShippedSample);
        // A plain socket sends the path exactly as written; Uri and HttpClient would fold the ".."
        // parts away before sending.
        using var client = new TcpClient("127.0.0.1", new Uri(server.Address).Port);
        client.ReceiveTimeout = 5000;
        var s = client.GetStream();
        s.Write(Encoding.ASCII.GetBytes(requestLine + "\r\nHost: 127.0.0.1\r\n\r\n"));
        // ReadToEnd returns only when the server closes the connection. If it stays open, the
        // five-second timeout turns the wait into an exception.
        var answer = new StreamReader(s, Encoding.ASCII).ReadToEnd();
        Assert.StartsWith($"HTTP/1.1 {status} ", answer);
    }
}
