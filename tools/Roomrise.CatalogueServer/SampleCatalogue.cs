using System.Text;
using System.Text.Json;

namespace Roomrise.CatalogueServer;

/// <summary>
/// Writes the sample catalogue: made-up games of our own, each with a bubble picture, a game picture (painted by
/// the game's art code) and a small page, and the document naming them through the server's address token.
/// </summary>
public static class SampleCatalogue
{
    public const string DocumentName = "catalogue.json";

    public static void Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "bubbles"));
        Directory.CreateDirectory(Path.Combine(folder, "games"));
        Directory.CreateDirectory(Path.Combine(folder, "pages"));
        var entries = new List<Dictionary<string, object>>();
        for (int i = 0; i < CatalogueArt.SampleGames.Count; i++)
        {
            var g = CatalogueArt.SampleGames[i];
            PngWriter.Write(CatalogueArt.SampleBubble(i), Path.Combine(folder, "bubbles", g.Stem + ".png"));
            PngWriter.Write(CatalogueArt.SampleGameImage(i), Path.Combine(folder, "games", g.Stem + ".png"));
            File.WriteAllText(Path.Combine(folder, "pages", g.Stem + ".html"),
                $"<!doctype html><meta charset=\"utf-8\"><title>{g.Name}</title><h1>{g.Name}</h1><p>A made-up game of the sample catalogue.</p>\n",
                new UTF8Encoding(false));
            var server = FolderServer.AddressToken;
            entries.Add(new Dictionary<string, object>
            {
                ["GameName"] = g.Name,
                ["BubbleWidth"] = CatalogueArt.BubbleSize,
                ["BubbleHight"] = CatalogueArt.BubbleSize,
                ["BubbleUrl"] = $"{server}/bubbles/{g.Stem}.png",
                ["ImgWidth"] = CatalogueArt.GameImageSize,
                ["ImgHight"] = CatalogueArt.GameImageSize,
                ["ImgUrl"] = $"{server}/games/{g.Stem}.png",
                ["GameUrl"] = $"{server}/pages/{g.Stem}.html",
            });
        }
        var json = JsonSerializer.Serialize(new Dictionary<string, object> { ["AdsInfo"] = entries },
            new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        File.WriteAllText(Path.Combine(folder, DocumentName), json + "\n", new UTF8Encoding(false));
    }

    /// <summary>The sample shipped beside the program (copied from the tool's Sample folder).</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Sample");
}
