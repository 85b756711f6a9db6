/*
 * Translates raylib key numbers into the engine's key codes. One list of pairs is built when the
 * type initialises, and a lookup array indexed by raylib number is derived from it. RaylibInput
 * looks up queued presses through the array and walks the pairs to find which keys are held.
 */
using Raylib_cs;
using Color = Roomrise.Engine.Core.Color;
using Image = Roomrise.Engine.Widgets.Image;

namespace Roomrise.Engine.Raylib;

/// <summary>
/// The keyboard keys the engine knows, as raylib names them. Plain arrays, built by loops: the window's first
/// frame reads them, and generic collections of these value pairs would each be compiled for it first.
/// </summary>
public static class KeyMap
{
    /// <summary>
    /// Must stay above byRaylib: static initialisers run in textual order, and Index reads this
    /// array.
    /// </summary>
    public static readonly (KeyboardKey raylib, KeyCode key)[] Pairs = Build();

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var named = new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightControl, KeyCode.RightControl),
        };
        // The length must match what the four loops write, here 48 + 20 = 68; too small throws,
        // too large leaves default pairs at the end.
        var pairs = new (KeyboardKey, KeyCode)[26 + 10 + 12 + named.Length];
        int n = 0;
        // Relies on both enums numbering these keys consecutively: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) pairs[n++] = (KeyboardKey.A + i, KeyCode.A + i);
        for (int i = 0; i < 10; i++) pairs[n++] = (KeyboardKey.Zero + i, KeyCode.Alpha0 + i);
        for (int i = 0; i < 12; i++) pairs[n++] = (KeyboardKey.F1 + i, KeyCode.F1 + i);
        for (int i = 0; i < named.Length; i++) pairs[n++] = named[i];
        return pairs;
    }

    /// <summary>By raylib's key number; the first pair of a number wins.</summary>
    private static readonly KeyCode[] byRaylib = Index();

    private static KeyCode[] Index()
    {
        int max = 0;
        foreach (var (raylib, _) in Pairs) max = Math.Max(max, (int)raylib);
        var index = new KeyCode[max + 1];
        // Runs backwards so that an earlier pair overwrites a later one with the same number;
        // unmapped numbers keep KeyCode's zero value.
        for (int i = Pairs.Length - 1; i >= 0; i--) index[(int)Pairs[i].raylib] = Pairs[i].key;
        return index;
    }

    /// <summary>
    /// Numbers below zero or past the largest mapped key give None instead of throwing.
    /// </summary>
    public static KeyCode FromRaylib(int key) => key >= 0 && key < byRaylib.Length ? byRaylib[key] : KeyCode.None;
}
