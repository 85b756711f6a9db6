using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// A short screen of text in the window opened ahead, drawn with raylib's own font (the game's is not loaded
/// for a start that stops): light lines on a dark background, wrapped to the window's width, until
/// <see cref="ShownFor"/> has passed or the player presses a key, clicks or closes the window.
/// </summary>
internal static class MessageScreen
{
    public static readonly TimeSpan ShownFor = TimeSpan.FromSeconds(5);
    private const int FontSize = 20, Margin = 24, Spacing = 8;

    public static void Show(string message)
    {
        if (!RL.IsWindowReady()) return;
        RL.SetTargetFPS(30);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ShownFor && !RL.WindowShouldClose())
        {
            int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
            var lines = Wrap(message, Math.Max(40, width - 2 * Margin));
            int y = Math.Max(Margin, (height - lines.Count * (FontSize + Spacing)) / 2);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(18, 20, 28, 255));
            foreach (var line in lines)
            {
                RL.DrawText(line, Math.Max(Margin, (width - RL.MeasureText(line, FontSize)) / 2), y, FontSize, new Raylib_cs.Color(235, 235, 240, 255));
                y += FontSize + Spacing;
            }
            RL.EndDrawing();
            if (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left)) break;
        }
    }

    /// <summary>The message's lines cut to fit <paramref name="width"/> pixels: at spaces, and inside a word (a long path) that fits no line.</summary>
    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                if (RL.MeasureText(tried, FontSize) <= width) { line = tried; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && RL.MeasureText(line, FontSize) > width)
                {
                    int fit = line.Length - 1;
                    while (fit > 1 && RL.MeasureText(line[..fit], FontSize) > width) fit--;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
