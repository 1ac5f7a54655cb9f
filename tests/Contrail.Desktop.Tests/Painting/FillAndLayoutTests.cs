/*
 * Checks partly filled shapes and text layout as plain numbers. Bar fills are cut from one shared
 * box; radial fills become a start angle and a sweep, and the pie tests pass such angles on to get
 * rim points of that box. Text is measured at a fixed width per character, so line breaks do not
 * depend on a font. The y axis grows downwards, which makes 270 degrees the top and a positive
 * sweep clockwise.
 */
using System.Numerics;
using Contrail.Desktop.Painting;
using Contrail.Platform.UI;

namespace Contrail.Desktop.Tests.Painting;

public sealed class FillAndLayoutTests
{
    /// <summary>
    /// Spans x 100 to 300 and y 50 to 130, with its centre at (200, 90). The sides differ, so
    /// swapped axes show up.
    /// </summary>
    private static readonly Rect Box = new(100, 50, 200, 80);

    /// <summary>
    /// A quarter of 200 is 50, so a fill from the right starts at 300 - 50 = 250. An amount of 7 is
    /// held to the whole box, and NaN gives no width.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100, 50, 50, 80)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250, 50, 50, 80)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100, 90, 200, 40)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100, 50, 200, 40)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 7f, 100, 50, 200, 80)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, float.NaN, 100, 50, 0, 80)]
    public void Bar_fills_keep_the_part_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new Rect(x, y, w, h), FillGeometry.Cut(Box, method, origin, amount));

    /// <summary>
    /// The sweep is the amount times 360, negated when counter-clockwise: 0.5 gives -180.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 270f, 90f)]
    [InlineData(FillOrigin.Bottom, false, 0.5f, 90f, -180f)]
    [InlineData(FillOrigin.Right, true, 1f, 0f, 360f)]
    public void Radial_fills_start_at_their_origin_and_turn_their_way(FillOrigin origin, bool clockwise, float amount, float start, float sweep) =>
        Assert.Equal((start, sweep), FillGeometry.Arc(origin, clockwise, amount));

    [Fact]
    public void A_full_pie_of_a_rectangle_reaches_all_four_corners_and_stays_on_its_edge()
    {
        Span<Vector2> points = stackalloc Vector2[128];
        int n = ShapePainter.PiePoints(Box, elliptical: false, 270f, 360f, points);
        // PiePoints returns how many points it wrote; the rest of the buffer is not part of the
        // rim.
        Vector2[] rim = points[..n].ToArray();
        foreach (Vector2 corner in new[] { Box.Min, Box.Max, new Vector2(Box.X, Box.YMax), new Vector2(Box.XMax, Box.Y) })
            Assert.Contains(rim, p => Vector2.Distance(p, corner) < 1e-3f);
        Assert.All(rim, p => Assert.True(
            MathF.Abs(p.X - Box.X) < 1e-3f || MathF.Abs(p.X - Box.XMax) < 1e-3f || MathF.Abs(p.Y - Box.Y) < 1e-3f || MathF.Abs(p.Y - Box.YMax) < 1e-3f,
            $"{p} is not on the rectangle's edge"));
    }

    [Fact]
    public void A_quarter_pie_clockwise_from_the_top_covers_the_upper_right_only()
    {
        Span<Vector2> points = stackalloc Vector2[128];
        int n = ShapePainter.PiePoints(Box, elliptical: false, 270f, 90f, points);
        Vector2[] rim = points[..n].ToArray();
        Assert.Equal(new Vector2(Box.Center.X, Box.Y), rim[0]);
        // A 90 degree sweep from 270 ends at the middle of the right edge, (300, 90), compared
        // with a tolerance for trigonometric rounding.
        Assert.Equal(new Vector2(Box.XMax, Box.Center.Y), rim[^1], new Vector2Comparer());
        Assert.Contains(rim, p => Vector2.Distance(p, new Vector2(Box.XMax, Box.Y)) < 1e-3f);
        Assert.All(rim, p => Assert.True(p.X >= Box.Center.X - 1e-3f && p.Y <= Box.Center.Y + 1e-3f));
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Points within the tolerance count as equal, so they must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private static float Mono(string s) => s.Length * 10f;

    [Fact]
    public void Wrapping_breaks_between_words_keeps_newlines_and_gives_a_long_word_its_own_line()
    {
        // Twelve characters fit in 120 px. "fly to the" takes 100 and adding " ring" would make
        // 150, so it breaks there; "extraordinarily" needs 150 but stays whole.
        List<string> lines = TextLayout.Wrap("fly to the ring\nthen land extraordinarily well", 120f, wrap: true, Mono);
        Assert.Equal(new[] { "fly to the", "ring", "then land", "extraordinarily", "well" }, lines);
        Assert.All(lines, l => Assert.True(Mono(l) <= 120f || !l.Contains(' ', StringComparison.Ordinal)));
        Assert.Equal(new[] { "one long line that runs on" }, TextLayout.Wrap("one long line that runs on", 50f, wrap: false, Mono));
    }

    /// <summary>
    /// The spare width is 100, so x is 100, 150 or 200. The spare height is 80 - 24 = 56, so y is
    /// 50 + 0, 28 or 56, plus the 2 px above the glyphs.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 100f, 52f)]
    [InlineData(TextAlignment.MiddleCenter, 150f, 80f)]
    [InlineData(TextAlignment.LowerRight, 200f, 108f)]
    public void Lines_sit_where_their_alignment_puts_them(TextAlignment alignment, float x, float y)
    {
        // 100 px of text at 20 px in a 200 x 80 box: one line box is 24 px high with 2 px above the glyphs.
        Assert.Equal(new Vector2(x, y), TextLayout.LinePosition(Box, alignment, 100f, 0, 1, 20f));
    }
}
