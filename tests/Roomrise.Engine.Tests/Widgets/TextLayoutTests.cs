/*
 * Checks line breaking in TextLayout and the reuse of a finished layout by the Text widget. A
 * fixed-width measurer replaces real font measuring, so expected breaks follow from counting
 * characters. The second test passes the same measurer to GetLayout and compares line objects by
 * identity to tell a reused layout from a rebuilt one.
 */
namespace Roomrise.Engine.Tests.Widgets;

public class TextLayoutTests
{
    /// <summary>Every character 10 units wide at size 10: widths are easy to reason about.</summary>
    private sealed class Mono : ITextMeasurer
    {
        public float Width(string text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize) => fontSize * 1.5f;
    }

    private static readonly Mono M = new();

    [Theory]
    [InlineData("one two three", 70f, true, new[] { "one two", "three" })]
    [InlineData("one two three", 130f, true, new[] { "one two three" })]
    [InlineData("one two three", 20f, false, new[] { "one two three" })]    // no wrapping: spills over
    [InlineData("first\nsecond", 500f, true, new[] { "first", "second" })]
    [InlineData("abcdefghij", 40f, true, new[] { "abcd", "efgh", "ij" })]   // a word too long is broken
    [InlineData("", 100f, true, new[] { "" })]
    [InlineData("a  b", 100f, true, new[] { "a  b" })]
    public void Lines_break_at_line_ends_and_between_words_to_fit(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();
        // At size 10 "one two" is 7 characters, 70 wide, and a width of exactly 70 still holds it.
        layout.Build(text, 10, width, wrap, false, M);
        Assert.Equal(expected, layout.Lines);
        // A line is 10 * 1.5 = 15 high, and empty text still counts as one line.
        Assert.Equal(expected.Length * 15f, layout.Height);
        Assert.All(layout.LineWidths, w => Assert.True(!wrap || w <= width || expected.Length == 1));
    }

    [Fact]
    public void A_label_lays_out_again_only_when_it_changes()
    {
        using var scene = new WidgetScene(canvas =>
            WidgetFactory.CreateText("Label", canvas, WidgetFactory.Center, System.Numerics.Vector2.Zero,
                new System.Numerics.Vector2(70, 100), "one two three", 10, Color.white));
        var label = GameObject.Find("Label")!.GetComponent<Text>()!;
        var first = label.GetLayout(M, 70);
        Assert.Equal(2, first.Lines.Count);
        label.text = string.Concat("one two", " three"); // the same words, made anew as a label refresh does
        // Concat makes a new string object with equal content, so the same line instance shows
        // that the text is compared by value.
        Assert.Same(first.Lines[0], label.GetLayout(M, 70).Lines[0]);
        label.text = "one";
        Assert.Single(label.GetLayout(M, 70).Lines);
        label.text = "one two three";
        label.wrapping = false;
        // The text needs 130 and the width is 70, yet without wrapping it stays on one line.
        Assert.Single(label.GetLayout(M, 70).Lines);
        Assert.True(label.preferredWidth > 0); // the engine's own measure works without a window
    }
}
