using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Roomrise.Game.Replays;

/// <summary>
/// A fingerprint of the rules a run is played by: the room files, the palettes (crazy mode draws among them), the
/// number of characters, the character's tuning constants and the frame timing. A replay keeps the fingerprint of the
/// build that recorded it; a build whose fingerprint differs would play the same input into another run, so it does
/// not play it. Cosmetic changes (texts, pictures, sounds) leave it as it is.
/// </summary>
public static class GameRules
{
    private static byte[]? fingerprint;

    /// <summary>SHA-256 of the rules, 32 bytes; worked out once.</summary>
    public static byte[] Fingerprint => fingerprint ??= SHA256.HashData(Encoding.UTF8.GetBytes(Describe()));

    /// <summary>The text the fingerprint is taken of, one rule a line.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        text.Append("replay format ").Append(ReplayFile.FormatVersion).Append('\n');
        text.Append(CultureInfo.InvariantCulture, $"frame ticks {FrameTiming.TicksPerSecond}, step {FrameTiming.FixedStep:R}, longest frame {FrameTiming.MaxFrameSeconds:R}\n");
        foreach (var field in typeof(Tuning).GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static).OrderBy(f => f.Name, StringComparer.Ordinal))
            text.Append("tuning ").Append(field.Name).Append(" = ").Append(Convert.ToString(field.GetValue(null), CultureInfo.InvariantCulture)).Append('\n');
        foreach (var file in new[] { RoomLibrary.RightFile, RoomLibrary.LeftFile })
            text.Append(file).Append('\n').Append(ContentTable.ReadFile(ContentTable.Directory, file).Replace("\r\n", "\n", StringComparison.Ordinal)).Append('\n');
        foreach (var p in PaletteTable.All)
            text.Append("palette ").Append(p.Name).Append(' ').Append(Rgba(p.BackgroundColor)).Append(' ').Append(Rgba(p.ObstacleColor)).Append(' ').Append(Rgba(p.WallColor)).Append('\n');
        text.Append("characters ").Append(CharacterTable.All.Count).Append('\n');
        return text.ToString();
    }

    private static string Rgba(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.r:R},{c.g:R},{c.b:R},{c.a:R}");
}
