/*
 * Checks KeyMap from two sides: a hand-written table pins chosen raylib numbers to the result
 * expected of FromRaylib, and a walk over KeyMap.Pairs holds the whole list against that same
 * lookup.
 */
using Raylib_cs;

namespace Roomrise.Engine.Tests.Raylib;

/// <summary>raylib's key numbers as the engine's keys: every key the engine knows, and nothing for the rest.</summary>
public class KeyMapTests
{
    /// <summary>
    /// Keys are plain ints so that rows can hold numbers outside the enum, such as -1 and 100,000:
    /// these must give None, not throw.
    /// </summary>
    public static TheoryData<int, KeyCode> Keys => new()
    {
        { (int)KeyboardKey.A, KeyCode.A },
        { (int)KeyboardKey.Z, KeyCode.Z },
        { (int)KeyboardKey.Zero, KeyCode.Alpha0 },
        { (int)KeyboardKey.Nine, KeyCode.Alpha9 },
        { (int)KeyboardKey.F1, KeyCode.F1 },
        { (int)KeyboardKey.F12, KeyCode.F12 },
        { (int)KeyboardKey.Space, KeyCode.Space },
        { (int)KeyboardKey.Enter, KeyCode.Return },
        { (int)KeyboardKey.KpEnter, KeyCode.Return }, // two raylib keys, one engine key
        { (int)KeyboardKey.Escape, KeyCode.Escape },
        { (int)KeyboardKey.Up, KeyCode.UpArrow },
        { (int)KeyboardKey.PageDown, KeyCode.PageDown },
        { (int)KeyboardKey.RightControl, KeyCode.RightControl },
        { (int)KeyboardKey.CapsLock, KeyCode.None },  // raylib knows it, the engine does not
        { 0, KeyCode.None },
        { -1, KeyCode.None },
        { 100_000, KeyCode.None },
    };

    [Theory, MemberData(nameof(Keys))]
    public void Raylib_keys_map_to_the_engines_keys(int raylib, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.FromRaylib(raylib));

    /// <summary>
    /// A raylib key listed twice with different engine keys fails the loop, as the lookup gives one
    /// answer. Grouping by engine key must then leave Return alone, so dropping either of its pairs
    /// fails too.
    /// </summary>
    [Fact]
    public void Every_pair_maps_back_and_no_engine_key_is_listed_under_two_raylib_keys_but_enter()
    {
        foreach (var (raylib, key) in KeyMap.Pairs) Assert.Equal(key, KeyMap.FromRaylib((int)raylib));
        var twice = KeyMap.Pairs.GroupBy(p => p.key).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Equal(new[] { KeyCode.Return }, twice);
    }
}
