/*
 * Pins what the static Utility helpers return for normal, edge and failing input: numbers, text,
 * lists, random draws, split long values, XML files, scene objects, resources and network calls.
 * Pure helpers are called directly. Tests that depend on engine state first build a LibraryScene,
 * which resets the game statics, loads one scene and runs a single frame before the test body
 * continues. After that a test calls Utility, advances frames itself where the effect is deferred,
 * and checks the returned value, the scene, the stored preferences, the files or the last lines of
 * the engine's developer log.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using System.Xml;

namespace Roomrise.Game.Tests.Library;

/// <summary>
/// xUnit runs the tests of one class one after another, so the statics that LibraryScene resets are
/// not shared by two of these tests at once. Some tests never read their scene variable again, but
/// constructing it still performs that reset and starts an engine, so the line is not spare.
/// </summary>
public sealed class UtilityTests
{
    // ------------------------------------------------------------------ numbers, vectors and time

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.000005f, true)]   // above Zero, still zero here
    [InlineData(-0.0000099f, true)]
    [InlineData(0.00001f, false)]
    [InlineData(-0.00001f, false)]
    [InlineData(0.5f, false)]
    public void IsZero_uses_ten_times_Zero(float value, bool zero)
    {
        // The bound is strict and applies to the magnitude: 0.0000099 counts as zero on either
        // side, while exactly 0.00001 does not.
        Assert.Equal(zero, Utility.IsZero(value));
        Assert.True(Utility.Zero < 0.00001f);
    }

    /// <summary>
    /// The zero is put in front of the finished text for any value below ten, sign included, so -3
    /// gives "0-3" and not "-03". Longer numbers are never cut.
    /// </summary>
    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(-3, "0-3")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void FormatNumber_pads_everything_below_ten(int n, string text) => Assert.Equal(text, Utility.FormatNumber(n));

    /// <summary>
    /// Minutes are the whole division by 60 and seconds the remainder, each padded to two digits:
    /// 599 gives 9 and 59. There is no hour part, so 6000 seconds shows as 100 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "00 : 00")]
    [InlineData(59, "00 : 59")]
    [InlineData(65, "01 : 05")]
    [InlineData(599, "09 : 59")]
    [InlineData(600, "10 : 00")]
    [InlineData(6000, "100 : 00")]
    public void FormatTime_writes_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, Utility.FormatTime(seconds));

    [Fact]
    public void Vectors_convert_between_two_and_three_components()
    {
        Assert.Equal(new Vector3(1.5f, -2, 0), Utility.Vec2To3(new Vector2(1.5f, -2)));
        Assert.Equal(new Vector2(4, 5), Utility.Vec3To2(new Vector3(4, 5, 6)));
        Assert.Equal(new Vector3(float.MinValue, float.MinValue, float.MinValue), Utility.InValidVector);
        // float.MinValue is the lowest finite float, not negative infinity, so the marker vector
        // can still be compared with Equal like any other.
        Assert.False(float.IsInfinity(Utility.InValidVector.X));
        Assert.Equal(new Vector3(-9999, -9999, -9999), Utility.OffScreenPosition);
    }

    // ------------------------------------------------------------------ text and lists

    [Theory]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData("1,2,", new[] { "1", "2", "" })]
    [InlineData(" x , y", new[] { " x ", " y" })]
    public void StringToStringList_keeps_empty_and_untrimmed_pieces(string s, string[] pieces)
    {
        Assert.Equal(pieces, Utility.StringToStringList(s));
        // Joining must restore the exact input, which works only because empty pieces and spaces
        // are kept: "1,2," splits into three pieces, and the empty third one brings back the last
        // comma.
        Assert.Equal(s, Utility.StringListToString(Utility.StringToStringList(s)));
    }

    [Fact]
    public void StringToIntList_reads_numbers_and_fails_on_an_empty_piece()
    {
        Assert.Equal(new[] { 4, -2, 17 }, Utility.StringToIntList("4,-2,17"));
        // An empty string means no numbers here, although StringToStringList turns the same input
        // into one empty piece. The trailing comma below does leave an empty piece, and parsing
        // that one throws.
        Assert.Empty(Utility.StringToIntList(""));
        Assert.Throws<FormatException>(() => Utility.StringToIntList("1,2,"));
    }

    /// <summary>
    /// Two pieces leave z at 0, and pieces after the third are ignored rather than rejected.
    /// </summary>
    [Theory]
    [InlineData("1.5,-2", 1.5f, -2f, 0f)]
    [InlineData("3,4,5", 3f, 4f, 5f)]
    [InlineData("3,4,5,6", 3f, 4f, 5f)]
    public void Vector3FromString_takes_z_only_when_there_is_a_third_piece(string s, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), Utility.Vector3FromString(s));

    [Theory]
    [InlineData("a-b_c d", '.', "-_ ", "a.b.c.d")]
    [InlineData("hello", '*', "l", "he**o")]
    [InlineData("same", '!', "xyz", "same")]
    public void ReplaceCharacters_replaces_each_listed_character(string s, char with, string which, string result) =>
        Assert.Equal(result, Utility.ReplaceCharacters(s, with, which.ToCharArray()));

    /// <summary>
    /// Only the first delimiter cuts, so later ones stay in the name: "device~Player~2" gives
    /// "Player~2". A name without the delimiter comes back whole, and a lone delimiter leaves an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("device~Player~2", '~', "Player~2")]
    [InlineData("NoDelimiter", '~', "NoDelimiter")]
    [InlineData("a|b", '|', "b")]
    [InlineData("~", '~', "")]
    public void StripDeviceId_keeps_what_follows_the_first_delimiter(string name, char delimiter, string result) =>
        Assert.Equal(result, Utility.StripDeviceId(name, delimiter));

    /// <summary>
    /// On a tie the later item wins: "abc" and "fgh" both have three characters and "fgh" is
    /// returned. An empty list gives an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "ab", "cd" }, "cd")]
    [InlineData(new[] { "abc", "de", "fgh", "i" }, "fgh")]
    [InlineData(new[] { "", "" }, "")]
    public void GetLongestStringInList_prefers_the_last_of_equally_long_ones(string[] items, string longest) =>
        Assert.Equal(longest, Utility.GetLongestStringInList(items.ToList()));

    [Fact]
    public void List_helpers_convert_join_dedupe_compare_and_swap()
    {
        // Only the byte 1 reads as true; 2 and 255 are false, so this is not the usual "anything
        // but zero" rule.
        Assert.Equal(new[] { false, true, false, false }, Utility.ByteToBoolList(new byte[] { 0, 1, 2, 255 }));
        Assert.Equal(new[] { 1, 0, 1 }, Utility.BoolToIntList(new[] { true, false, true }));
        Assert.Equal("", Utility.ListToString(new List<int>()));
        Assert.Equal("3,1,2", Utility.ListToString(new List<int> { 3, 1, 2 }));
        // The first occurrence of each value keeps its place: the second 5 and the second 1 drop
        // out, leaving 5, 1, 3 unsorted.
        Assert.Equal(new[] { 5, 1, 3 }, Utility.RemoveDuplicates(new[] { 5, 1, 5, 3, 1 }));
        var list = new List<string> { "a", "b", "c" };
        Utility.SwapListItems(list, 0, 2);
        Assert.Equal(new[] { "c", "b", "a" }, list);
    }

    /// <summary>
    /// The lists are compared as sets. The 4 that only one side has is tried on the left and on the
    /// right, because a check in one direction alone would accept one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 3, 2, 1 }, true)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 2, 1 }, true)]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 4 }, false)]
    [InlineData(new[] { 1, 2, 4 }, new[] { 1, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void AreListsSame_ignores_order_and_repeats(int[] a, int[] b, bool same) =>
        Assert.Equal(same, Utility.AreListsSame(a.ToList(), b.ToList()));

    /// <summary>
    /// The title brings its own separating space, so an empty title leaves no double space after
    /// the level. The flag only switches the level between info and error, and the log entry
    /// includes its line end.
    /// </summary>
    [Theory]
    [InlineData("Title", false, "[info] Title 1,2,3\n")]
    [InlineData("", false, "[info] 1,2,3\n")]
    [InlineData("Oops", true, "[error] Oops 1,2,3\n")]
    public void PrintList_writes_one_line_to_the_developer_log(string title, bool error, string line)
    {
        var s = new LibraryScene();
        Utility.PrintList(new List<int> { 1, 2, 3 }, title, error);
        Assert.Equal(line, s.Engine.DevLog.Lines[^1]);
    }

    // ------------------------------------------------------------------ randomness

    [Fact]
    public void Weighted_draws_never_pick_a_zero_weight_while_the_total_is_positive()
    {
        var s = new LibraryScene();
        var counts = new int[4];
        // The weights are 0, 0, 5, 0. Having zeros on both sides of the only positive weight
        // exposes a boundary slip in either direction, since one wrong pick in 2000 breaks the
        // exact counts.
        for (int i = 0; i < 2000; i++) counts[Utility.WeightedRandomValueIndex(new[] { 0, 0, 5 }.Concat(new[] { 0 }).ToArray())]++;
        Assert.Equal(new[] { 0, 0, 2000, 0 }, counts);
        var spread = new int[3];
        for (int i = 0; i < 3000; i++) spread[Utility.WeightedRandomValueIndex(new[] { 1, 0, 2 })]++;
        Assert.Equal(0, spread[1]);
        // Weight 2 out of a total of 3 gives about 2000 of 3000 draws. The standard deviation is
        // near 26, so a margin of 200 leaves chance failures out of the question in practice.
        Assert.InRange(spread[2], 1800, 2200); // about two in three
        // The fallback logs an error, so a count of zero shows that no draw went through it.
        Assert.Equal(0, s.Engine.DevLog.ErrorCount);
    }

    /// <summary>
    /// The totals are 0, 0 and -3. The middle case holds a positive weight, but -1 cancels it, so
    /// it falls back as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0 }, 0)]
    [InlineData(new[] { -1, 1 }, 0)]
    [InlineData(new[] { -2, -1, 0 }, -3)]
    public void Weighted_draws_with_no_index_that_qualifies_log_and_fall_back_to_a_uniform_index(int[] weights, int total)
    {
        var s = new LibraryScene();
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++) seen.Add(Utility.WeightedRandomValueIndex(weights));
        // Sixty uniform draws over at most three indexes miss one with a chance of roughly one in
        // ten billion, so seeing the full set is a dependable sign that the fallback covers the
        // whole array, including indexes with negative weights.
        Assert.Equal(Enumerable.Range(0, weights.Length).ToHashSet(), seen);
        Assert.Equal($"[error] Error : Random value : 0 Total W : {total} : array : {string.Join(",", weights)}", s.Engine.DevLog.Lines[^1]);
        // Each of the 60 calls logs exactly one error.
        Assert.Equal(60, s.Engine.DevLog.ErrorCount);
    }

    [Fact]
    public void Random_picks_come_from_the_list_and_GetRandomElements_leaves_the_list_alone()
    {
        var s = new LibraryScene();
        var list = Enumerable.Range(0, 10).ToList();
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++) seen.Add(Utility.GetARandomElement(list));
        Assert.Equal(list.ToHashSet(), seen);

        var firsts = new HashSet<int>();
        foreach (var n in new[] { 3, 10, 25, 0, -1 })
        {
            var picked = Utility.GetRandomElements(list, n);
            // The requested count is clamped to the list: 25 gives all ten elements, 0 and -1 give
            // an empty result. Picks are made without repetition, which the Distinct check below
            // confirms.
            Assert.Equal(Math.Clamp(n, 0, 10), picked.Count);
            Assert.Equal(picked.Count, picked.Distinct().Count());
            Assert.All(picked, p => Assert.Contains(p, list));
            if (picked.Count > 0) firsts.Add(picked[0]);
        }
        // Forty single picks add enough first elements to tell a random order from a fixed one;
        // the loop above contributes at most three.
        for (int i = 0; i < 40; i++) firsts.Add(Utility.GetRandomElements(list, 1)[0]);
        Assert.True(firsts.Count > 3, "the order is random");
        // The source must still be in its starting order, so the picking may not shuffle the
        // caller's list in place.
        Assert.Equal(Enumerable.Range(0, 10), list);
    }

    [Fact]
    public void Shuffles_permute_the_whole_list_or_only_the_range()
    {
        var orders = new HashSet<string>();
        for (int round = 0; round < 30; round++)
        {
            var list = Enumerable.Range(0, 8).ToList();
            Utility.ShuffleList(list);
            // Sorting the result and getting 0 to 7 back proves that nothing was lost or doubled.
            // It says nothing about the order, which is why the orders are collected over thirty
            // rounds.
            Assert.Equal(Enumerable.Range(0, 8), list.OrderBy(x => x));
            orders.Add(string.Join(",", list));
            Thread.Sleep(1); // each call seeds from the clock
        }
        Assert.True(orders.Count > 1);

        // Both bounds are inclusive: a shuffle of 3 to 6 may rearrange the four items at those
        // indexes and must leave the three before and the three after alone. The list carries over
        // between rounds, and the loop ends at the first change, because a single fair shuffle of
        // four items leaves them as they were once in 24 times.
        var ranged = Enumerable.Range(0, 10).ToList();
        bool moved = false;
        for (int round = 0; round < 20 && !moved; round++)
        {
            Utility.ShuffleList(ranged, 3, 6);
            Assert.Equal(new[] { 0, 1, 2 }, ranged.Take(3));
            Assert.Equal(new[] { 7, 8, 9 }, ranged.Skip(7));
            Assert.Equal(new[] { 3, 4, 5, 6 }, ranged.Skip(3).Take(4).OrderBy(x => x));
            moved = !ranged.SequenceEqual(Enumerable.Range(0, 10));
            Thread.Sleep(1);
        }
        Assert.True(moved);

        // A range of one item and a range whose start lies after its end both leave the list
        // unchanged and do not throw.
        foreach (var (a, b) in new[] { (4, 4), (6, 2) })
        {
            var same = Enumerable.Range(0, 10).ToList();
            Utility.ShuffleList(same, a, b);
            Assert.Equal(Enumerable.Range(0, 10), same);
        }
    }

    /// <summary>A generator that answers chosen draws and remembers the ranges asked for.</summary>
    private sealed class ScriptedRandom(params int[] answers) : Random
    {
        /// <summary>
        /// Index of the next answer. A draw beyond the scripted ones runs off the array and throws,
        /// so a shuffle that draws too often fails the test.
        /// </summary>
        private int next;
        public readonly List<int> Ranges = new();
        /// <summary>
        /// Only this overload is scripted, so the shuffle has to draw through it for its ranges to
        /// be recorded.
        /// </summary>
        public override int Next(int maxValue)
        {
            Ranges.Add(maxValue);
            return answers[next++];
        }
    }

    /// <summary>
    /// Each draw k swaps item k with the last item of the first n, then n shrinks by one. For draws
    /// 2, 0, 1, 0 the list goes a,b,c,d,e to a,b,e,d,c, then d,b,e,a,c, then d,e,b,a,c, then
    /// e,d,b,a,c. In the second case each k is the last index itself, so every item stays put: an
    /// item must be allowed to keep its place for the shuffle to be fair.
    /// </summary>
    [Theory]
    // draws answered in order (k for n = 5, 4, 3, 2), and the order they leave
    [InlineData(new[] { 0, 0, 0, 0 }, "b,c,d,e,a")]
    [InlineData(new[] { 4, 3, 2, 1 }, "a,b,c,d,e")]
    [InlineData(new[] { 2, 0, 1, 0 }, "e,d,b,a,c")]
    public void The_shuffle_draws_from_the_whole_remaining_range_and_swaps_it_to_the_end(int[] draws, string result)
    {
        var rng = new ScriptedRandom(draws);
        var list = new List<string> { "a", "b", "c", "d", "e" };
        Utility.ShuffleList(list, rng);
        // The bound includes the item about to be swapped, hence 5 first and not 4. The last
        // remaining item needs no draw, so the ranges stop at 2.
        Assert.Equal(new[] { 5, 4, 3, 2 }, rng.Ranges);
        Assert.Equal(result, string.Join(",", list));
    }

    // ------------------------------------------------------------------ long values

    public static TheoryData<long> Longs => new()
    {
        0, 1, -1, 5, int.MaxValue, (long)int.MaxValue + 1, int.MinValue, (long)int.MinValue - 1,
        (1L << 32) + 5, -(1L << 40) + 123, long.MaxValue, long.MinValue, 0xFFFFFFFFL, -0x1_2345_6789L,
    };

    [Theory]
    [MemberData(nameof(Longs))]
    public void Long_values_survive_the_store_in_two_halves(long value)
    {
        var s = new LibraryScene();
        Utility.SaveLongValueToPref("coins", value);
        // The default 77 is not among the tested values, so it cannot pass for a stored one.
        Assert.Equal(value, Utility.LoadLongValueFromPref("coins", 77));
        var halves = Utility.Long2DoubleInt(value);
        // The low 32 bits are stored under the key plus "long0" and the high 32 bits under the key
        // plus "long1". Changing either suffix or their order would make saved values unreadable.
        Assert.Equal(halves[0], PlayerPrefs.GetInt("coinslong0"));
        Assert.Equal(halves[1], PlayerPrefs.GetInt("coinslong1"));
        // The low half has to be read as unsigned. For 0xFFFFFFFF the halves are -1 and 0, and
        // only the uint cast turns that -1 back into 4294967295.
        Assert.Equal((long)halves[1] * 4294967296L + (uint)halves[0], value);
        Assert.Equal(value, Utility.DoubleInt2Long(halves[0], halves[1]));
        Assert.Equal(value, Utility.LoadLongValueFromPref("missing", value));
    }

    [Fact]
    public void Long_halves_follow_the_examples_and_a_lone_half_mixes_with_the_default()
    {
        var s = new LibraryScene();
        Assert.Equal(new[] { 5, 1 }, Utility.Long2DoubleInt((1L << 32) + 5));
        Assert.Equal(new[] { -1, -1 }, Utility.Long2DoubleInt(-1));
        Assert.Equal(0xFFFFFFFFL, Utility.DoubleInt2Long(-1, 0)); // a negative low half does not sign-extend
        PlayerPrefs.SetInt("halflong0", 9);
        long def = (3L << 32) + 4;
        // Each half falls back on its own. The default splits into low 4 and high 3; only the low
        // half is stored, as 9, so the result combines 9 with the default's 3.
        Assert.Equal((3L << 32) + 9, Utility.LoadLongValueFromPref("half", def));
        // The low half must go before the reverse case, otherwise the 9 would be read again in
        // place of the default's 4.
        PlayerPrefs.DeleteKey("halflong0");
        PlayerPrefs.SetInt("halflong1", 7);
        Assert.Equal((7L << 32) + 4, Utility.LoadLongValueFromPref("half", def));
    }

    // ------------------------------------------------------------------ XML

    [Fact]
    public void FormatXmlString_indents_with_tabs_and_ends_lines_with_crlf()
    {
        var doc = new XmlDocument();
        doc.LoadXml("<root><item a=\"1\"><sub>x</sub></item></root>");
        var text = Utility.FormatXmlString(doc);
        var lines = text.Split("\r\n");
        // With every CRLF pair removed, any line feed still left would be a bare one.
        Assert.DoesNotContain("\n", text.Replace("\r\n", ""));
        // An element that holds only text stays on one line. The text does not end with a line
        // break, or the split would give an extra empty entry.
        Assert.Equal(new[] { "<root>", "\t<item a=\"1\">", "\t\t<sub>x</sub>", "\t</item>", "</root>" }, lines);

        var withBreaks = new XmlDocument();
        // The character reference becomes a real line feed inside the text node when parsed, so
        // the line-end rule is tested on content and not only on indentation.
        withBreaks.LoadXml("<?xml version=\"1.0\" encoding=\"utf-8\"?><note a=\"x\">one&#10;two</note>");
        var formatted = Utility.FormatXmlString(withBreaks);
        Assert.Equal("<note a=\"x\">one\r\ntwo</note>", formatted); // no declaration, the text's own new line replaced
    }

    [Fact]
    public void The_text_form_lowercases_everything_and_writes_name_dot_xml_without_a_byte_order_mark()
    {
        var s = new LibraryScene();
        var dir = Directory.CreateTempSubdirectory("XmlText").FullName; // a folder with capitals: only the name is lowercased
        var name = Path.Combine(dir, "Scores");
        // The old file sits at the lowercased target name, so the call has to replace existing
        // content as well as create the name.
        File.WriteAllText(Path.Combine(dir, "scores.xml"), "old");
        Utility.CreateXmlDocumentInFolder("<Table Kind=\"HIGH\"><Row>Ana</Row></Table>", true, name);
        var file = Path.Combine(dir, "scores.xml");
        var bytes = File.ReadAllBytes(file);
        Assert.NotEqual(0xEF, bytes[0]);
        var text = Encoding.UTF8.GetString(bytes);
        Assert.Equal("<table kind=\"high\">\r\n\t<row>ana</row>\r\n</table>", text);
        // A single file in the folder shows that the write left no helper file and no second
        // spelling of the name behind.
        Assert.Equal(new[] { file }, Directory.GetFiles(dir));
        var back = new XmlDocument();
        back.Load(file); // the file reads back as it says it is
        Assert.Equal("high", back.DocumentElement!.GetAttribute("kind"));

        Utility.CreateXmlDocumentInFolder("<A/>"); // no file name: nothing written
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void The_text_form_keeps_an_existing_file_when_the_text_is_not_xml()
    {
        var s = new LibraryScene();
        var dir = Directory.CreateTempSubdirectory("xmlbad").FullName;
        File.WriteAllText(Path.Combine(dir, "keep.xml"), "<kept/>");
        // The text is well-formed nowhere near its end, so it has to be parsed before the target
        // is opened for writing; otherwise the existing file would already be emptied when the
        // parser fails. The failure reaches the log and does not throw to the caller.
        Utility.CreateXmlDocumentInFolder("<open><unclosed>", false, Path.Combine(dir, "keep"));
        Assert.Equal("<kept/>", File.ReadAllText(Path.Combine(dir, "keep.xml")));
        Assert.Single(Directory.GetFiles(dir));
        Assert.Contains(s.Engine.DevLog.Lines, l => l.StartsWith("[error] XML document not made", StringComparison.Ordinal));
    }

    [Fact]
    public void The_document_form_saves_to_the_exact_path_with_a_byte_order_mark_and_keeps_the_case()
    {
        var s = new LibraryScene();
        var dir = Directory.CreateTempSubdirectory("xmldoc").FullName;
        var path = Path.Combine(dir, "Saved.Data");
        // The old content is longer than the new, so a write that did not truncate would leave a
        // tail behind the root element and the reload below would fail.
        File.WriteAllText(path, "previous content that is longer than the new one, to be replaced whole");
        var doc = new XmlDocument();
        doc.LoadXml("<Table Kind=\"HIGH\"><Row>Ana</Row></Table>");
        Utility.CreateXmlDocumentInFolder(doc, false, path);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }, bytes.Take(3));
        var back = new XmlDocument();
        // The three mark bytes are skipped because GetString would keep them as a leading
        // character, which LoadXml rejects.
        back.LoadXml(Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3));
        Assert.Equal("HIGH", back.DocumentElement!.GetAttribute("Kind"));
        Assert.Equal("Ana", back.DocumentElement.InnerText);
        Assert.Single(Directory.GetFiles(dir));
        // This form takes the path as it is: no extension is added and the capitals in the name
        // stay, unlike the text form.
        Assert.False(File.Exists(path + ".xml"));
    }

    // ------------------------------------------------------------------ scene objects

    [Fact]
    public void SetActiveRecursively_sets_every_objects_own_flag()
    {
        GameObject root = null!, child = null!, grandchild = null!;
        var s = new LibraryScene(_ =>
        {
            root = LibraryScene.Obj("Root");
            child = LibraryScene.Obj("Child", default, root.transform);
            grandchild = LibraryScene.Obj("Grandchild", default, child.transform);
            // Starting with its own flag off, the grandchild would stay inactive if only the root
            // were switched on.
            grandchild.SetActive(false);
        });
        Utility.SetActiveRecursively(root, true);
        Assert.True(grandchild.activeSelf && grandchild.activeInHierarchy);
        Utility.SetActiveRecursively(root, false);
        // Switching off the root alone would hide the children but leave their own flags true, so
        // this checks that the call visits each object.
        Assert.False(root.activeSelf || child.activeSelf || grandchild.activeSelf);
    }

    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Deep carries both the tag and the component but is a grandchild under A, the first child.
    /// The tag lookup has to pass over it and answer B, while the component search goes down into A
    /// first and answers Deep before reaching C.
    /// </summary>
    [Fact]
    public void Child_lookups_by_tag_see_direct_children_only_and_by_component_search_depth_first()
    {
        GameObject root = null!, a = null!, b = null!, deep = null!, c = null!;
        var s = new LibraryScene(_ =>
        {
            root = LibraryScene.Obj("Root");
            root.tag = "Star";
            a = LibraryScene.Obj("A", default, root.transform);
            deep = LibraryScene.Obj("Deep", default, a.transform);
            deep.tag = "Wall";
            deep.AddComponent<Marker>();
            b = LibraryScene.Obj("B", default, root.transform);
            b.tag = "Wall";
            c = LibraryScene.Obj("C", default, root.transform);
            c.tag = "Wall";
            c.AddComponent<Marker>();
        });
        Assert.Same(b.transform, Utility.GetChildObjectWithTag(root.transform, "Wall"));
        // Root has this tag itself, so null shows that the parent is not part of the tag lookup.
        // The next line shows that tags are compared with case.
        Assert.Null(Utility.GetChildObjectWithTag(root.transform, "Star"));
        Assert.Null(Utility.GetChildObjectWithTag(root.transform, "wall"));

        var found = root.transform;
        Assert.True(Utility.GetChildObjectWithComponent<Marker>(root.transform, ref found));
        Assert.Same(deep.transform, found); // A's subtree comes before C
        var untouched = a.transform;
        // On a miss the method returns false and leaves the ref argument as it was, so callers
        // must test the result before using the transform.
        Assert.False(Utility.GetChildObjectWithComponent<Camera>(root.transform, ref untouched));
        Assert.Same(a.transform, untouched);
        Assert.True(Utility.GetChildObjectWithComponent<Marker>(c.transform, ref untouched));
        Assert.Same(c.transform, untouched); // the parent itself first
    }

    [Fact]
    public void Destroying_removes_objects_at_the_end_of_the_frame_and_children_last_first()
    {
        GameObject lone = null!, parent = null!;
        var order = new List<string>();
        var s = new LibraryScene(_ =>
        {
            lone = LibraryScene.Obj("Lone");
            parent = LibraryScene.Obj("Parent");
            for (int i = 0; i < 3; i++) LibraryScene.Obj($"Kid {i}", default, parent.transform).AddComponent<DestroyWatch>().Seen = order;
        });
        Utility.DestroyObject(lone);
        Utility.DestroyAllChildren(parent.transform);
        Utility.DestroyAllChildren(null);
        // Destruction is only queued here: the object is alive and the child count unchanged until
        // a frame has run. Code that destroys children and counts them in the same frame still
        // sees the old ones.
        Assert.True(lone.IsAlive);
        Assert.Equal(3, parent.transform.childCount);
        s.Run(1);
        Assert.False(lone.IsAlive);
        Assert.True(parent.IsAlive);
        Assert.Equal(0, parent.transform.childCount);
        Assert.Equal(new[] { "Kid 2", "Kid 1", "Kid 0" }, order);
    }

    private sealed class DestroyWatch : Behaviour
    {
        /// <summary>
        /// The three watchers share one list, assigned right after AddComponent, so the order of
        /// the names is the order in which the objects were destroyed.
        /// </summary>
        public List<string> Seen = null!;
        protected override void OnDestroy() => Seen.Add(name);
    }

    [Fact]
    public void DestroyObject_does_nothing_when_no_engine_is_playing()
    {
        var s = new LibraryScene(_ => { });
        // The object is created while the engine is still live and outlasts its disposal, which is
        // the state the call has to cope with.
        var obj = LibraryScene.Obj("Leftover");
        s.Engine.Dispose();
        Assert.False(Application.isPlaying);
        Utility.DestroyObject(obj); // no engine to destroy it with: nothing happens, nothing throws
        Assert.True(obj.IsAlive);
    }

    public static TheoryData<string, string?> Touches => new()
    {
        // where the pointer goes down, and which object must report the touch (null: none)
        { "box", "Box" }, { "sphere", "Ball" }, { "overlap", "Front" }, { "flat", null }, { "empty", null }, { "hidden", null },
    };

    /// <summary>
    /// The camera stands at z -10 looking towards the objects, so for the overlap Front at z 1 is
    /// hit before Back at z 5. Flat has only a 2D collider and Hidden is inactive, so a press on
    /// either reports nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Touches))]
    public void ObjectTouched_answers_for_the_first_3D_collider_under_the_pointer_in_the_frame_it_went_down(string where, string? touched)
    {
        var objs = new Dictionary<string, GameObject>();
        var s = new LibraryScene(_ =>
        {
            var cam = LibraryScene.Obj("Main Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
            cam.orthographicSize = 8;
            GameObject Add(string name, Vector3 at) => objs[name] = LibraryScene.Obj(name, at);
            Add("Box", new Vector3(-3, 4, 0)).AddComponent<BoxCollider3D>().size = new Vector3(2, 2, 2);
            Add("Ball", new Vector3(3, 4, 0)).AddComponent<SphereCollider3D>().radius = 1;
            Add("Back", new Vector3(0, 0, 5)).AddComponent<BoxCollider3D>();
            Add("Front", new Vector3(0, 0, 1)).AddComponent<SphereCollider3D>();
            Add("Flat", new Vector3(-3, -4, 0)).AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
            var hidden = Add("Hidden", new Vector3(3, -4, 0));
            hidden.AddComponent<BoxCollider3D>();
            hidden.SetActive(false);
        });
        var cam = Camera.main!;
        var worldPoint = where switch
        {
            "box" => new Vector3(-2.5f, 4.5f, 0),
            "sphere" => new Vector3(3.4f, 3.6f, 0),
            "overlap" => Vector3.Zero,
            "flat" => new Vector3(-3, -4, 0),
            "hidden" => new Vector3(3, -4, 0),
            _ => new Vector3(0, 6.5f, 0),
        };
        // Going through the camera keeps the world points independent of the screen size. The box
        // spans x from -4 to -2 and y from 3 to 5, so its point lies inside; the sphere point is
        // about 0.57 from a centre with radius 1.
        var screen = cam.WorldToScreenPoint(worldPoint);
        var answers = new List<string>();
        // The press is set for the next frame, which is round 0 of the loop, and the release for
        // round 2. In round 1 the pointer is only held, so an answer labelled 1 would mean that
        // holding counts as touching.
        s.Pointer.Down(s.FrameCount + 1, new Vector2(screen.X, screen.Y));
        s.Pointer.Up(s.FrameCount + 3, new Vector2(screen.X, screen.Y));
        for (int f = 0; f < 4; f++)
        {
            s.Run(1);
            foreach (var (name, o) in objs)
                if (Utility.ObjectTouched(o)) answers.Add($"{f}:{name}");
        }
        Assert.Equal(touched is null ? Array.Empty<string>() : new[] { $"0:{touched}" }, answers);
    }

    // ------------------------------------------------------------------ resources

    [Fact]
    public void Materials_and_sprites_come_from_the_packaged_resources_or_are_absent()
    {
        var s = new LibraryScene();
        var dir = Directory.CreateTempSubdirectory("res").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "Cards"));
        File.WriteAllBytes(Path.Combine(dir, "Cards", "star.png"), SolidPng(4, 2, 250, 200, 10));
        File.WriteAllText(Path.Combine(dir, "Cards", "gold.mat"), "{\"shader\":\"Unlit/Texture\",\"texture\":\"Cards/star\",\"color\":\"#FF000080\"}");
        File.WriteAllText(Path.Combine(dir, "Cards", "broken.mat"), "{ not json");
        // The root must point at the folder before the first load, because the paths below are
        // relative to it and carry no extension.
        PackagedResources.Of(s.Engine).Root = dir;

        var made = Utility.CreateMaterial("Sprites/Default", "Cards/star");
        Assert.Equal("Sprites/Default", made.shader!.name);
        var tex = made.GetTexture("_MainTex")!;
        Assert.Equal((4, 2), (tex.width, tex.height));
        Assert.Equal(new Color(250 / 255f, 200 / 255f, 10 / 255f, 1), tex.GetPixel(1, 1));

        // A missing texture does not stop the material from being made: it keeps its shader and
        // has no main texture.
        var bare = Utility.CreateMaterial("Sprites/Default", "Cards/none");
        Assert.Null(bare.mainTexture);
        Assert.NotNull(bare.shader);

        var loaded = Utility.LoadMaterial("Cards/gold")!;
        Assert.Equal("Unlit/Texture", loaded.shader!.name);
        // Same, not Equal: the material, the sprite and the first call share one texture object,
        // so changing its pixels through one of them affects the others.
        Assert.Same(tex, loaded.mainTexture);
        // The last two hex digits are the alpha: 0x80 is 128, and 128 / 255 is about 0.502.
        Assert.Equal(0x80 / 255f, loaded.color.a, 3);

        var sprite = Utility.LoadSprite("Cards/star")!;
        Assert.Same(tex, sprite.texture);
        Assert.Equal(new RectInt(0, 0, 4, 2), sprite.rect);

        // An absent file, an unparsable one, an empty path and paths that lead out of the root get
        // null from both loaders instead of an exception.
        foreach (var missing in new[] { "Cards/none", "Cards/broken", "../res/Cards/star", "", "/etc/passwd" })
        {
            Assert.Null(Utility.LoadMaterial(missing));
            Assert.Null(Utility.LoadSprite(missing));
        }
        Assert.Contains(s.Engine.DevLog.Lines, l => l.Contains("\"Cards/broken\" could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void GetImageSize_reports_nothing_for_every_texture()
    {
        foreach (var tex in new[] { new Texture2D(1, 1), new Texture2D(64, 32), null })
        {
            // Even a real 64 by 32 texture gives false and two zeros, the same as null, so the out
            // values carry no size.
            Assert.False(Utility.GetImageSize(tex, out int w, out int h));
            Assert.Equal((0, 0), (w, h));
        }
    }

    // ------------------------------------------------------------------ device and network

    private sealed class Bridge(bool available, string? id) : IDeviceIdBridge
    {
        public bool IsAvailable => available;
        public string? ReadAndroidId() => id;
    }

    [Theory]
    // a bridge (null: the desktop's own), and the id answered
    [InlineData(null, null, "")]
    [InlineData(true, "979b70e444b86aa5", "979b70e444b86aa5")]
    [InlineData(true, null, "")]
    [InlineData(false, "stale", "")]
    public void The_device_id_comes_from_the_platform_bridge_and_is_empty_without_one(bool? available, string? id, string answer)
    {
        var s = new LibraryScene();
        var platform = new HeadlessPlatform();
        // Without a bridge in the test data the platform keeps its default one, which the else
        // branch checks. The unavailable bridge still offers an id, which shows that availability
        // decides before the id does.
        if (available is bool a) platform.DeviceIdBridge = new Bridge(a, id);
        else Assert.IsType<DesktopDeviceIdBridge>(platform.DeviceIdBridge);
        s.Engine.UsePlatform(platform);
        Assert.Equal(answer, Utility.DeviceUniqueIdentifier);
    }

    /// <summary>
    /// A 404 or 500 still counts as online because a server answered; only a connection that cannot
    /// be made reports false.
    /// </summary>
    public static TheoryData<string, bool> Probes => new()
    {
        // what answers at the probe address, and what the check reports
        { "200", true }, { "404", true }, { "500", true }, { "closed", false }, { "unset", false },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void The_connectivity_check_reports_false_only_on_a_network_error(string server, bool online)
    {
        var s = new LibraryScene();
        // A server starts only for the status cases. For the others the variable is null, which a
        // using declaration accepts without disposing anything.
        using var up = server is "200" or "404" or "500" ? new LoopbackHttpServer(int.Parse(server), Encoding.UTF8.GetBytes("hi")) : null;
        ConnectivityProbe.Of(s.Engine).Address = up?.Url("/probe") ?? (server == "closed" ? LoopbackHttpServer.ClosedUrl() : "");
        var answers = new List<bool>();
        s.Host.StartCoroutine(Utility.CheckInternetAvailability(answers.Add));
        // The request runs in real time while the frames run as fast as they can, so each check
        // sleeps 2 ms. With 3000 frames that gives the answer at least about 6 seconds to arrive.
        s.RunUntil(() => { Thread.Sleep(2); return answers.Count > 0; }, 3000);
        Assert.Equal(new[] { online }, answers);
        if (up is not null) Assert.Single(up.Requests);
        // an absent action is skipped
        s.Host.StartCoroutine(Utility.CheckInternetAvailability(null));
        s.Run(3);
    }

    [Theory]
    [InlineData(200, true)]
    [InlineData(404, false)]
    public void An_image_download_hands_over_the_texture_or_logs_the_failure(int status, bool delivered)
    {
        var s = new LibraryScene();
        using var up = new LoopbackHttpServer(status, status == 200 ? SolidPng(3, 5, 0, 128, 255) : Encoding.UTF8.GetBytes("gone"), status == 200 ? "image/png" : "text/plain");
        var got = new List<Texture2D>();
        bool ended = false;
        // The callback is not called when the download fails, so it cannot signal the end. The
        // wrapper yields the download and sets the flag once that has finished, whether it
        // succeeded or not.
        IEnumerator Wrapped()
        {
            yield return Utility.DownloadImageFromURL(up.Url("/pic.png"), got.Add);
            ended = true;
        }
        // Only the increase is checked, so errors logged while the scene was set up do not count:
        // a 404 adds exactly one and a success adds none.
        int errorsBefore = s.Engine.DevLog.ErrorCount;
        s.Host.StartCoroutine(Wrapped());
        s.RunUntil(() => { Thread.Sleep(2); return ended; }, 3000);
        Assert.Equal(delivered ? 1 : 0, got.Count);
        if (delivered) Assert.Equal((3, 5), (got[0].width, got[0].height));
        Assert.Equal(delivered ? errorsBefore : errorsBefore + 1, s.Engine.DevLog.ErrorCount);
    }

    /// <summary>A small RGBA PNG, every pixel one colour.</summary>
    private static byte[] SolidPng(int width, int height, byte r, byte g, byte b)
    {
        var texture = new Texture2D(width, height);
        // Pixels holds four bytes per pixel in the order red, green, blue, alpha, so the step is
        // 4: a 4 by 2 image has 32 bytes and takes 8 rounds. Alpha is 255, which reads back as 1.
        for (int i = 0; i < texture.Pixels.Length; i += 4)
            (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2], texture.Pixels[i + 3]) = (r, g, b, 255);
        return PngWriter.Encode(texture);
    }
}
