/*
 * Checks Rect.Intersection against hand-worked results, with the operands in both orders.
 */
namespace PopTroop.Engine.Tests.Mathematics;

public class RectTests
{
    /// <summary>
    /// The result starts at the larger of the two low corners, and its size stops at zero: the
    /// rectangles apart give (20, 30) with no width or height.
    /// </summary>
    public static TheoryData<Rect, Rect, Rect> Intersections => new()
    {
        // inside, crossing, touching at an edge, apart
        { new Rect(0, 0, 10, 10), new Rect(2, 3, 4, 5), new Rect(2, 3, 4, 5) },
        { new Rect(0, 0, 10, 10), new Rect(5, -5, 10, 10), new Rect(5, 0, 5, 5) },
        { new Rect(0, 0, 10, 10), new Rect(10, 2, 4, 4), new Rect(10, 2, 0, 4) },
        { new Rect(0, 0, 10, 10), new Rect(20, 30, 5, 5), new Rect(20, 30, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Intersections))]
    public void Intersection_is_the_shared_part_and_the_same_both_ways(Rect a, Rect b, Rect expected)
    {
        Assert.Equal(expected, a.Intersection(b));
        Assert.Equal(expected, b.Intersection(a));
    }
}
