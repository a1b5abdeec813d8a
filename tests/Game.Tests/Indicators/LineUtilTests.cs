/*
 * Runs LineUtil's 2D geometry helpers on numbers worked out by hand. Cases supplies rows of two
 * segments, whether they meet and where, and SegmentsMeetWhereTheyShould compares them with
 * IntersectLineSegments2D. The row's name only serves to tell the cases apart in a failure
 * message.
 */
using System.Numerics;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Indicators;

public class LineUtilTests
{
    /// <summary>
    /// Collinear segments that share a stretch meet at its middle: 0..4 and 2..6 share 2..4, so x
    /// is 3; 0..4 and 6..1 share 1..4, so x is 2.5. Equal end points make a segment that is a
    /// single point.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, bool, Vector2> Cases => new()
    {
        { "crossing", new(0, 0), new(2, 2), new(0, 2), new(2, 0), true, new(1, 1) },
        { "touching at an end", new(0, 0), new(1, 0), new(1, 0), new(1, 5), true, new(1, 0) },
        { "missing", new(0, 0), new(1, 1), new(3, 0), new(3, 5), false, Vector2.Zero },
        { "parallel apart", new(0, 0), new(4, 0), new(0, 1), new(4, 1), false, Vector2.Zero },
        { "collinear overlapping", new(0, 0), new(4, 0), new(2, 0), new(6, 0), true, new(3, 0) },
        { "collinear reversed overlap", new(0, 0), new(4, 0), new(6, 0), new(1, 0), true, new(2.5f, 0) },
        { "collinear apart", new(0, 0), new(1, 0), new(2, 0), new(3, 0), false, Vector2.Zero },
        { "point on the other", new(2, 0), new(2, 0), new(0, 0), new(4, 0), true, new(2, 0) },
        { "point off the other", new(2, 1), new(2, 1), new(0, 0), new(4, 0), false, Vector2.Zero },
        { "two equal points", new(1, 1), new(1, 1), new(1, 1), new(1, 1), true, new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SegmentsMeetWhereTheyShould(string name, Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, bool meets, Vector2 at)
    {
        bool result = LineUtil.IntersectLineSegments2D(a0, a1, b0, b1, out var point);

        Assert.True(meets == result, name);
        // This runs for misses too, so the out point has to be zero when the segments do not meet.
        Assert.True(Vector2.Distance(at, point) < 1e-4f, $"{name}: {point}");
        Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y), name);
    }

    [Fact]
    public void SmallHelpers()
    {
        int a = 1, b = 2;
        LineUtil.Swap(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        Assert.True(LineUtil.Approximately(1f, 1.05f, 0.05f));
        Assert.False(LineUtil.Approximately(1f, 1.06f, 0.05f));
        // x1*y2 - y1*x2 gives 0*0 - 1*2 = -2; swapping the two vectors would flip the sign.
        Assert.Equal(-2f, LineUtil.CrossProduct2D(new Vector2(0, 1), new Vector2(2, 0)));
    }
}
