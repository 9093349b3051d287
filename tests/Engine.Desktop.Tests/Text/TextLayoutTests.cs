/*
 * Checks how TextLayout wraps, aligns, truncates and shrinks text, and that rebuilding allocates
 * nothing. Each test builds a layout with the fixed-width Mono metrics, so the expected positions
 * can be worked out by hand. The wrapping test turns the glyphs back into strings through Lines,
 * and the others read the layout's glyphs, size and counts directly.
 */
using CatCup.Engine.Desktop.Text;
using CatCup.Engine.UI;

namespace CatCup.Engine.Desktop.Tests.Text;

public class TextLayoutTests
{
    // Every glyph 10 px wide at 20 px; at size 20 a line box is 23.28 px.
    private sealed class Mono : IGlyphMetrics
    {
        public float BaseSize => 20f;

        public float Advance(int codepoint) => 10f;
    }

    private static readonly Mono Metrics = new();

    /// <summary>
    /// Starts a new line whenever a glyph's Y differs from the last one, so it relies on glyphs
    /// coming row by row with exactly equal Y within a row. It fits only text laid out at 20 px,
    /// where one advance is 10.
    /// </summary>
    private static List<string> Lines(TextLayout layout)
    {
        // Rebuild the shown lines from the glyph rows (spaces are not glyphs; gaps of one advance are).
        var lines = new List<string>();
        float? row = null;
        var line = new System.Text.StringBuilder();
        var lastX = 0f;
        foreach (var g in layout.Glyphs)
        {
            if (row != g.Y)
            {
                if (row is not null)
                {
                    lines.Add(line.ToString());
                }

                line.Clear();
                row = g.Y;
            }
            else
            {
                // Neighbouring letters are 10 apart, which gives 1 - 1 = 0 spaces; a distance of
                // 20 gives one space.
                line.Append(' ', (int)MathF.Round((g.X - lastX) / 10f) - 1);
            }

            line.Append(char.ConvertFromUtf32(g.Codepoint));
            lastX = g.X;
        }

        if (row is not null)
        {
            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>
    /// A line may fill the width exactly: "cat in" is 6 x 10 = 60 px and stays whole, while "cat in
    /// a" would need 80. At 40 px a ten-letter word splits into 4, 4 and 2 letters.
    /// </summary>
    [Theory]
    [InlineData("cat in a cup", 60f, new[] { "cat in", "a cup" })]
    [InlineData("кот в чашке", 50f, new[] { "кот в", "чашке" })]
    [InlineData("one\ntwo three", 200f, new[] { "one", "two three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("hop  ", 200f, new[] { "hop" })]
    public void Words_wrap_at_the_width_and_long_words_break_between_letters(string text, float width, string[] expected)
    {
        var layout = new TextLayout();
        layout.Build(text, new TextRequest(width, 500f, 20f, TextAnchor.UpperLeft), Metrics);
        Assert.Equal(expected, Lines(layout));
        Assert.All(layout.Glyphs.ToArray(), g => Assert.True(g.X + 10f <= width + 0.5f, $"glyph at {g.X} overflows"));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 38.36f)]
    [InlineData(TextAnchor.LowerRight, 70f, 76.72f)]
    public void Lines_align_by_the_anchor(TextAnchor anchor, float x, float y)
    {
        var layout = new TextLayout();
        layout.Build("abc", new TextRequest(100f, 100f, 20f, anchor), Metrics);
        Assert.Equal(x, layout.Glyphs[0].X, 2);
        Assert.Equal(y, layout.Glyphs[0].Y, 2);
    }

    [Fact]
    public void Truncating_drops_the_lines_below_the_rectangle_and_overflow_keeps_them()
    {
        var truncated = new TextLayout();
        // Two lines take 46.56 px of the 50; a third would reach 69.84.
        truncated.Build("a\nb\nc\nd", new TextRequest(100f, 50f, 20f, TextAnchor.UpperLeft), Metrics);
        Assert.Equal(2, truncated.LineCount);

        var overflowing = new TextLayout();
        overflowing.Build("a\nb\nc\nd", new TextRequest(100f, 50f, 20f, TextAnchor.UpperLeft, VerticalOverflow: VerticalWrapMode.Overflow), Metrics);
        Assert.Equal(4, overflowing.LineCount);

        var unwrapped = new TextLayout();
        unwrapped.Build("abcdefghij", new TextRequest(40f, 50f, 20f, TextAnchor.UpperLeft, HorizontalWrapMode.Overflow), Metrics);
        Assert.Equal(1, unwrapped.LineCount);
        // Ten letters of 10 px stay on one line, so the width is 100 although the rectangle is
        // only 40 wide.
        Assert.Equal(100f, unwrapped.Width);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_until_the_text_fits_but_not_below_the_minimum()
    {
        var fitted = new TextLayout();
        fitted.Build("abcdefghij", new TextRequest(60f, 30f, 40f, BestFit: true, MinFontSize: 8f), Metrics);
        // At 14 px the word breaks once and both lines fit the 30 px height; at 15 they do not.
        Assert.Equal(14f, fitted.FontSize);
        Assert.Equal(2, fitted.LineCount);

        var floored = new TextLayout();
        // Even one line is 23.28 x 15 / 20 = 17.46 px high at the minimum size, more than the 10
        // px available, so shrinking ends at 15.
        floored.Build("abcdefghij abcdefghij abcdefghij", new TextRequest(20f, 10f, 40f, BestFit: true, MinFontSize: 15f), Metrics);
        Assert.Equal(15f, floored.FontSize);
    }

    [Fact]
    public void Rebuilding_with_a_steady_text_reuses_its_buffers()
    {
        var layout = new TextLayout();
        var request = new TextRequest(300f, 100f, 20f);
        // The first build grows the buffers before the counter is read, so only the 100 repeats
        // are measured.
        layout.Build("Прыгай в такт музыке!", request, Metrics);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            layout.Build("Прыгай в такт музыке!", request, Metrics);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
