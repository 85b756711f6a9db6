
/*
 * Checks how JsonRecordReader.TryRead turns JSON text into plain objects, with Root and Entry as
 * the types to fill. Keys match member names exactly, missing keys leave the initial values alone,
 * and bad input gives false with an error text instead of an exception. The initial values in
 * Entry are therefore part of the tests, which compare against them.
 */
namespace Roomrise.Engine.Tests.Services.Web;

public sealed class JsonRecordReaderTests
{
    // the catalogue document's shape: a root with an array of entries, sizes defaulting to 128
    private sealed class Root
    {
        public Entry[]? AdsInfo = null;
    }

    /// <summary>
    /// The member names are the JSON keys, spelling included: "BubbleHight" is read, while
    /// "BubbleHeight" counts as unknown.
    /// </summary>
    private sealed class Entry
    {
        public string GameName = "";
        public int BubbleWidth = 128;
        public int BubbleHight = 128;
        public string BubbleUrl = "";
        public int ImgWidth = 128;
        public int ImgHight = 128;
        public string ImgUrl = "";
        public string GameUrl = "";
        /// <summary>
        /// The one property among fields, so the tests cover both. Its initial "unset" differs from
        /// an empty string, which shows whether the reader touched it.
        /// </summary>
        public string Note { get; set; } = "unset";
    }

    [Fact]
    public void A_full_entry_fills_every_field_by_its_exact_key()
    {
        const string json = """
            {"AdsInfo":[{"GameName":"Tower Hop","BubbleWidth":256,"BubbleHight":200,"BubbleUrl":"http://h.invalid/b.png",
              "ImgWidth":300,"ImgHight":400,"ImgUrl":"http://h.invalid/i.png","GameUrl":"http://h.invalid/store","Note":"prop"}]}
            """;
        Assert.True(JsonRecordReader.TryRead<Root>(json, out var root, out var error), error);
        var e = Assert.Single(root!.AdsInfo!);
        // The values all differ, so a value that landed in the wrong member would show.
        Assert.Equal(("Tower Hop", 256, 200, "http://h.invalid/b.png", 300, 400, "http://h.invalid/i.png", "http://h.invalid/store", "prop"),
            (e.GameName, e.BubbleWidth, e.BubbleHight, e.BubbleUrl, e.ImgWidth, e.ImgHight, e.ImgUrl, e.GameUrl, e.Note));
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_or_differently_cased_keys_are_ignored()
    {
        // The first entry has a key in the wrong case, a misspelt one and a nested object to skip;
        // the second is empty and must keep every default.
        const string json = """{"AdsInfo":[{"GameName":"A","imgwidth":999,"BubbleHeight":5,"Extra":{"deep":[1,2]}},{}],"Version":3}""";
        Assert.True(JsonRecordReader.TryRead<Root>(json, out var root, out var error), error);
        Assert.Equal(2, root!.AdsInfo!.Length);
        var first = root.AdsInfo[0];
        Assert.Equal("A", first.GameName);
        Assert.Equal((128, 128, 128, 128), (first.BubbleWidth, first.BubbleHight, first.ImgWidth, first.ImgHight));
        Assert.Equal(("", "", "", "unset"), (root.AdsInfo[1].GameName, root.AdsInfo[1].ImgUrl, root.AdsInfo[1].GameUrl, root.AdsInfo[1].Note));
    }

    [Theory]
    [InlineData("""{}""", -1)]
    [InlineData("""{"AdsInfo":[]}""", 0)]
    [InlineData("""{"AdsInfo":null}""", -1)]
    public void An_empty_or_absent_array_reads_without_error(string json, int count)
    {
        Assert.True(JsonRecordReader.TryRead<Root>(json, out var root, out var error), error);
        // Here -1 stands for a null array, which keeps an absent or null "AdsInfo" apart from an
        // empty one with length 0.
        Assert.Equal(count, root!.AdsInfo?.Length ?? -1);
    }

    [Theory]
    [InlineData("""{"AdsInfo":[{"GameName":"A",}]}""")] // trailing comma
    [InlineData("""{"AdsInfo":[{"BubbleWidth":"wide"}]}""")] // wrong type
    [InlineData("""{"AdsInfo":[{"BubbleWidth":1.5}]}""")] // not an integer
    [InlineData("""{"AdsInfo":{"GameName":"A"}}""")] // object where an array belongs
    [InlineData("""{"AdsInfo":[{"GameName":"A"}""")] // cut short
    [InlineData("<html>Service Unavailable</html>")]
    [InlineData("")]
    [InlineData("null")]
    public void Malformed_input_gives_the_parsers_error_instead_of_throwing(string json)
    {
        // The text "null" is valid JSON but holds no record, so it has to fail with an error like
        // the broken documents.
        Assert.False(JsonRecordReader.TryRead<Root>(json, out var root, out var error));
        Assert.Null(root);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void The_error_says_where_the_document_went_wrong()
    {
        JsonRecordReader.TryRead<Root>("""{"AdsInfo":[{"BubbleWidth":"wide"}]}""", out _, out var error);
        // The path starts at the root, $, and counts entries from 0, so it leads to the exact
        // value that did not fit.
        Assert.Contains("$.AdsInfo[0].BubbleWidth", error);
    }

    [Fact]
    public void The_record_type_can_be_given_at_run_time()
    {
        // This overload takes the type as a value and hands back a plain object, hence the cast
        // below.
        Assert.True(JsonRecordReader.TryRead("""{"AdsInfo":[{"GameName":"B"}]}""", typeof(Root), out var record, out _));
        Assert.Equal("B", ((Root)record!).AdsInfo![0].GameName);
    }
}
