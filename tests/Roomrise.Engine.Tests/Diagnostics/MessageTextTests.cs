namespace Roomrise.Engine.Tests.Diagnostics;

public sealed class MessageTextTests
{
    [Theory]
    [InlineData("plain", 120, "plain")]
    [InlineData("two\nlines\r\n", 120, "two\\nlines\\r\\n")]
    [InlineData("\u001b[2Jwiped\u0007", 120, "\\u001B[2Jwiped\\u0007")]
    [InlineData("nul\0tab\t", 120, "nul\\0tab\\t")]
    [InlineData("sep\u2028par\u2029c1\u009b", 120, "sep\\u2028par\\u2029c1\\u009B")]
    [InlineData("abcdefghij", 5, "abcde…")]
    [InlineData("ab\ncd", 3, "ab…")]           // an escape is never cut in half
    [InlineData("a😀b", 2, "a…")]              // nor a character made of two halves
    [InlineData("a😀b", 3, "a😀…")]
    [InlineData("naïve Ünïcode", 120, "naïve Ünïcode")]
    public void Values_are_escaped_and_cut_into_one_line(string value, int max, string expected)
    {
        Assert.Equal(expected, MessageText.Safe(value, max));
    }

    [Fact]
    public void A_half_character_is_shown_escaped()
    {
        // made at run time: attribute values cannot hold half a character
        Assert.Equal("lone\\uD800half", MessageText.Safe("lone" + (char)0xD800 + "half"));
    }
}
