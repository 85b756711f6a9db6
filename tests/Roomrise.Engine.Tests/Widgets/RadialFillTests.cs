using System.Numerics;

namespace Roomrise.Engine.Tests.Widgets;

public class RadialFillTests
{
    private static readonly Rect Box = new(-100, -50, 200, 100);

    public static TheoryData<int, bool, float, Vector2[]> Sweeps => new()
    {
        // a quarter from the bottom, clockwise: bottom middle, bottom-left corner, left middle
        { 0, true, 0.25f, new[] { new Vector2(0, -50), new Vector2(-100, -50), new Vector2(-100, 0) } },
        // the same, anticlockwise: towards the right
        { 0, false, 0.25f, new[] { new Vector2(0, -50), new Vector2(100, -50), new Vector2(100, 0) } },
        // half from the top, clockwise: top middle, top-right, bottom-right, bottom middle
        { 2, true, 0.5f, new[] { new Vector2(0, 50), new Vector2(100, 50), new Vector2(100, -50), new Vector2(0, -50) } },
        // a whole sweep from the left passes all four corners and closes where it began
        { 3, true, 1f, new[] { new Vector2(-100, 0), new Vector2(-100, 50), new Vector2(100, 50), new Vector2(100, -50), new Vector2(-100, -50), new Vector2(-100, 0) } },
        { 1, true, 0f, Array.Empty<Vector2>() },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void The_sweep_runs_along_the_edges_through_every_corner_it_passes(int origin, bool clockwise, float fill, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Outline(Box, origin, clockwise, fill, points);
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 3);
            Assert.Equal(expected[i].Y, points[i].Y, 3);
        }
    }
}
