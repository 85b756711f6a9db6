using System.Numerics;
using static Roomrise.Game.Art.Shapes;

namespace Roomrise.Game.Art;

/// <summary>
/// The pictures of the catalogue of other games: the bubble's stand-in while nothing is loaded, the
/// more-games picture, and the bubble and game pictures of the sample catalogue (made-up games of our own,
/// written to PNG files by the catalogue server tool and shipped beside it).
/// </summary>
public static class CatalogueArt
{
    /// <summary>One made-up game of the sample catalogue: its name, the file stem of its pictures, its colours.</summary>
    public sealed record SampleGame(string Name, string Stem, Color Back, Color Main, Color Accent);

    public static readonly IReadOnlyList<SampleGame> SampleGames = new[]
    {
        new SampleGame("Pebble Hop", "pebble-hop", Color.FromHex("#2E86AB"), Color.FromHex("#F6F5AE"), Color.FromHex("#F24236")),
        new SampleGame("Lantern Drift", "lantern-drift", Color.FromHex("#1B1B3A"), Color.FromHex("#FFB627"), Color.FromHex("#FF6F59")),
        new SampleGame("Orbit Garden", "orbit-garden", Color.FromHex("#3D5A3C"), Color.FromHex("#C7EF00"), Color.FromHex("#FFFFFF")),
        new SampleGame("Tidal Tiles", "tidal-tiles", Color.FromHex("#0B3954"), Color.FromHex("#BFD7EA"), Color.FromHex("#FF5A5F")),
        new SampleGame("Comet Courier", "comet-courier", Color.FromHex("#5E2B7E"), Color.FromHex("#FFD166"), Color.FromHex("#06D6A0")),
    };

    public const int BubbleSize = 256;
    public const int GameImageSize = 512;

    private static readonly object gate = new();
    private static Sprite? defaultPicture, moreGamesPicture;

    /// <summary>What a bubble shows while no game of the catalogue is ready: the game's own emblem on a disc.</summary>
    public static Sprite DefaultPicture { get { lock (gate) return defaultPicture ??= PaintDefault(); } }

    /// <summary>The more-games picture: four small tiles on a disc.</summary>
    public static Sprite MoreGamesPicture { get { lock (gate) return moreGamesPicture ??= PaintMoreGames(); } }

    private static Sprite PaintDefault()
    {
        var c = new Unit(BubbleSize);
        c.Fill(Circle(0, 0, 0.48f), Color.FromHex("#2B2D42"));
        c.Fill(Ring(Circle(0, 0, 0.44f), 0.015f), Color.FromHex("#EDF2F4"));
        // a tower of three rooms and the character on top, as in the emblem
        for (int i = 0; i < 3; i++)
        {
            float y = -0.2f + i * 0.14f;
            c.Fill(Box(0, y, 0.18f, 0.06f, 0.02f), Color.FromHex("#EDF2F4"));
            c.Erase(Box(0, y, 0.14f, 0.03f, 0.01f));
            c.Fill(Box(0, y, 0.14f, 0.03f, 0.01f), Color.FromHex("#2B2D42"));
        }
        c.Fill(Box(0.06f, 0.23f, 0.05f, 0.05f, 0.015f, -12f), Color.FromHex("#EF233C"));
        return ToSprite(c, "CatalogueDefault");
    }

    private static Sprite PaintMoreGames()
    {
        var c = new Unit(BubbleSize);
        c.Fill(Circle(0, 0, 0.48f), Color.FromHex("#EF233C"));
        var tiles = new[] { Color.FromHex("#FFD166"), Color.FromHex("#06D6A0"), Color.FromHex("#118AB2"), Color.FromHex("#EDF2F4") };
        int k = 0;
        foreach (var (x, y) in new[] { (-0.11f, 0.11f), (0.11f, 0.11f), (-0.11f, -0.11f), (0.11f, -0.11f) })
            c.Fill(Box(x, y, 0.085f, 0.085f, 0.03f), tiles[k++]);
        return ToSprite(c, "CatalogueMoreGames");
    }

    /// <summary>The bubble picture of sample game <paramref name="index"/>: its emblem on a round badge.</summary>
    public static Texture2D SampleBubble(int index)
    {
        var g = SampleGames[index];
        var c = new Unit(BubbleSize);
        c.Fill(Circle(0, 0, 0.48f), g.Back);
        c.Fill(Ring(Circle(0, 0, 0.45f), 0.014f), g.Main);
        PaintEmblem(c, index, 1.2f, g);
        return c.ToTexture(g.Stem + "-bubble");
    }

    /// <summary>The game picture of sample game <paramref name="index"/>: a rounded card with a scene of the game.</summary>
    public static Texture2D SampleGameImage(int index)
    {
        var g = SampleGames[index];
        var c = new Unit(GameImageSize);
        c.Fill(Box(0, 0, 0.48f, 0.48f, 0.08f), g.Back);
        // a horizon of hills or waves in a lighter shade, then the emblem large
        c.Fill(Intersect(Box(0, 0, 0.48f, 0.48f, 0.08f), p => p.Y + 0.22f - 0.05f * MathF.Sin(p.X * 14f + index)), Color.Lerp(g.Back, g.Main, 0.25f));
        for (int i = 0; i < 6; i++)
        {
            float x = -0.38f + ((i * 37 + index * 11) % 76) / 100f, y = 0.2f + ((i * 53 + index * 7) % 24) / 100f;
            c.Fill(Star(x, y, 4, 0.018f, 0.007f), Color.Lerp(g.Main, Color.white, 0.5f));
        }
        PaintEmblem(c, index, 1f, g);
        return c.ToTexture(g.Stem + "-game");
    }

    /// <summary>Each game's emblem, about <paramref name="s"/> x 0.6 units across around the centre.</summary>
    private static void PaintEmblem(Unit c, int index, float s, SampleGame g)
    {
        switch (index % 5)
        {
            case 0: // a pebble hopping over stepping stones
                for (int i = 0; i < 3; i++) c.Fill(Ellipse((-0.2f + i * 0.2f) * s, -0.16f * s, 0.08f * s, 0.035f * s), Color.Lerp(g.Main, g.Back, 0.35f));
                c.Fill(Ellipse(0.02f * s, 0.12f * s, 0.12f * s, 0.1f * s), g.Main);
                c.Fill(Circle(0.06f * s, 0.15f * s, 0.02f * s), g.Back);
                c.Fill(Ring(Circle(-0.1f * s, -0.02f * s, 0.2f * s), 0.012f * s), g.Accent);
                break;
            case 1: // a paper lantern with its glow
                c.Fill(Circle(0, 0.02f * s, 0.24f * s), Color.Lerp(g.Back, g.Main, 0.3f));
                c.Fill(Ellipse(0, 0.02f * s, 0.13f * s, 0.17f * s), g.Main);
                c.Fill(Box(0, 0.2f * s, 0.07f * s, 0.02f * s, 0.01f * s), g.Accent);
                c.Fill(Box(0, -0.16f * s, 0.07f * s, 0.02f * s, 0.01f * s), g.Accent);
                for (int i = -1; i <= 1; i++) c.Fill(Segment(i * 0.06f * s, 0.17f * s, i * 0.06f * s, -0.13f * s, 0.006f * s), g.Accent);
                break;
            case 2: // a little planet with a ring and a sprout
                c.Fill(Circle(0, 0, 0.14f * s), g.Main);
                c.Fill(Ring(Ellipse(0, 0, 0.26f * s, 0.07f * s), 0.012f * s), g.Accent);
                c.Fill(Segment(0, 0.13f * s, 0, 0.22f * s, 0.012f * s), g.Accent);
                c.Fill(Ellipse(0.05f * s, 0.22f * s, 0.05f * s, 0.025f * s), g.Main);
                break;
            case 3: // tiles tipping into a wave
                for (int i = 0; i < 3; i++)
                    for (int j = 0; j < 3; j++)
                        c.Fill(Box((-0.14f + i * 0.14f) * s, (-0.14f + j * 0.14f) * s, 0.055f * s, 0.055f * s, 0.015f * s, (i + j) * 8f),
                            (i + j) % 2 == 0 ? g.Main : g.Accent);
                break;
            default: // a comet carrying a parcel
                c.Fill(Polygon(new(-0.26f * s, 0.14f * s), new(0.06f * s, 0.07f * s), new(0.04f * s, -0.03f * s)), Color.Lerp(g.Back, g.Accent, 0.6f));
                c.Fill(Circle(0.08f * s, 0.03f * s, 0.09f * s), g.Main);
                c.Fill(Box(0.08f * s, -0.15f * s, 0.07f * s, 0.055f * s, 0.01f * s), g.Accent);
                c.Fill(Box(0.08f * s, -0.15f * s, 0.07f * s, 0.008f * s), g.Back);
                break;
        }
    }

    private static Sprite ToSprite(Unit c, string name) =>
        new(c.ToTexture(name), new RectInt(0, 0, c.Size, c.Size), new Vector2(0.5f, 0.5f), c.Size, name);

    /// <summary>
    /// A square picture painted in shapes of a 1 x 1 square (origin at the centre), on a canvas of 128 pixels a unit,
    /// so that edges stay crisp at any size.
    /// </summary>
    private sealed class Unit
    {
        private readonly ArtCanvas canvas;
        private readonly float k;
        public int Size { get; }

        public Unit(int size)
        {
            Size = size;
            k = size / 128f;
            canvas = new ArtCanvas(size, size, 128f);
        }

        public void Fill(Sdf shape, Color colour) => canvas.Fill(p => shape(p / k) * k, colour);
        public void Erase(Sdf shape) => canvas.Erase(p => shape(p / k) * k);
        public Texture2D ToTexture(string name) => canvas.ToTexture(name);
    }
}
