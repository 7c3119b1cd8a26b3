/*
 * Checks the board's pure geometry with hand-worked numbers: where a line meets the plane y = 0,
 * and how drag and merge positions are kept inside their boxes.
 */
using System.Numerics;
using Mergefall.Game.Board;

namespace Mergefall.Game.Tests.Board;

public sealed class BoardGeometryTests
{
    /// <summary>
    /// Each row is point, direction, meeting point. The second reaches y = 0 after one direction,
    /// (1, 4, 2) + (2, -4, 0); the third needs -2 directions, so a ray that only looks forward
    /// would miss.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Lines => new()
    {
        // From above, slanted, with a direction that is not of length 1.
        { new Vector3(0, 10, -10), new Vector3(0, -3, 3), new Vector3(0, 0, 0) },
        { new Vector3(1, 4, 2), new Vector3(2, -4, 0), new Vector3(3, 0, 2) },
        // The plane behind the point: the line is taken whole.
        { new Vector3(5, -2, 1), new Vector3(0, -1, 0), new Vector3(5, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_meets_the_board_where_its_whole_extent_crosses_y0(Vector3 point, Vector3 direct, Vector3 expected)
    {
        var hit = BoardGeometry.IntersectLineAndPlane(point, direct, Vector3.UnitY, Vector3.Zero);
        Assert.Equal(expected.X, hit.X, 4);
        Assert.Equal(0f, hit.Y, 4);
        Assert.Equal(expected.Z, hit.Z, 4);
    }

    [Fact]
    public void A_line_parallel_to_the_board_has_no_finite_meeting_point() =>
        Assert.False(BoardGeometry.IsFinite(BoardGeometry.IntersectLineAndPlane(new Vector3(0, 3, 0), Vector3.UnitX, Vector3.UnitY, Vector3.Zero)));

    /// <summary>
    /// x is held to -3.5..4 and z to -6..8, limits that are not symmetric, and the incoming height
    /// is replaced by 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f, 2f)]
    [InlineData(9f, 0f, 4f, 0f)]
    [InlineData(-9f, 0f, -3.5f, 0f)]
    [InlineData(0f, -20f, 0f, -6f)]
    [InlineData(0f, 20f, 0f, 8f)]
    [InlineData(4f, -6f, 4f, -6f)]
    public void A_dragged_thing_stays_in_the_uneven_drag_area_at_height_1(float x, float z, float ex, float ez) =>
        Assert.Equal(new Vector3(ex, 1f, ez), BoardGeometry.DragPosition(new Vector3(x, 0.0001f, z)));

    /// <summary>
    /// x is held to -3..3 and z to -7..7. The heights 0.4 and 1.2 play no part, as the result lies
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 4f, 2f, 3f)]
    [InlineData(3.2f, -7.5f, 4f, -8.5f, 3f, -7f)] // midpoint 3.6, -8
    [InlineData(-4f, 8f, -3f, 7f, -3f, 7f)]
    public void The_merge_point_lies_above_the_midpoint_clamped_to_its_box(float ax, float az, float bx, float bz, float ex, float ez) =>
        Assert.Equal(new Vector3(ex, 5f, ez), BoardGeometry.MergePoint(new Vector3(ax, 0.4f, az), new Vector3(bx, 1.2f, bz)));
}
