/*
 * Runs the launcher for 30 headless frames with and without a catalogue address, then judges each
 * run by the paths the loopback server recorded and by the lines in its developer.log.
 */
using System.Diagnostics;

namespace Roomrise.Game.Tests.Host;

/// <summary>--catalogue through the whole program, headless, against a server on 127.0.0.1.</summary>
public sealed class CatalogueOptionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("roomrise-catalogue-").FullName;
    private readonly LoopbackHttpServer server = new();

    public void Dispose()
    {
        server.Dispose();
        // The address is static, so one left by a run would carry over to later tests in the
        // process.
        LoadAds.CatalogueUrl = "";
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Cuts each line after its first space, which leaves "[info] ..." at the front.
    /// </summary>
    private string[] Log() => File.ReadAllLines(Path.Combine(dir, "logs", "developer.log")).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_program_asks_for_the_catalogue_only_when_given_one(bool given)
    {
        server.Json("/catalogue.json", "{\"AdsInfo\": []}");
        var args = new List<string> { "--headless", "--frames", "30", "--seed", "1", "--data-dir", dir };
        if (given) args.AddRange(new[] { "--catalogue", server.Url("/catalogue.json") });
        Assert.Equal(0, Launcher.Run(args.ToArray(), new StringWriter(), new StringWriter()));
        if (given)
        {
            // the request was sent at the start; it reaches the server whether or not the run outlived it
            var clock = Stopwatch.StartNew();
            while (server.Paths.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
            // Equality with a one-element array also rules out a second request.
            Assert.Equal(new[] { "/catalogue.json" }, server.Paths);
            Assert.DoesNotContain("[info] " + LoadAds.NoAddressLine, Log());
        }
        else
        {
            // An unwanted request could arrive late, so it gets 50 ms to show itself.
            Thread.Sleep(50);
            Assert.Empty(server.Paths);
            Assert.Single(Log(), l => l == "[info] " + LoadAds.NoAddressLine);
        }
    }
}
