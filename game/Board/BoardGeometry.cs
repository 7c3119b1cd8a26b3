using System.Numerics;

namespace Mergefall.Game.Board;

/// <summary>
/// The fixed places of the board: the plane things are dragged over, the area a dragged thing stays in and the box a
/// merge point is kept in. The areas are deliberately not centred on the origin. Where things fall in is the arena's
/// own (its level template's spawn area), so each arena can fill its floor.
/// </summary>
public static class BoardGeometry
{
    public const float DragHeight = 1f;
    public const float DragMinX = -3.5f;
    public const float DragMaxX = 4f;
    public const float DragMinZ = -6f;
    public const float DragMaxZ = 8f;

    /// <summary>Twins merge only when strictly closer than this, measured in 3D.</summary>
    public const float MergeDistance = 3f;

    public const float MergeHeight = 5f;
    public const float MergeMinX = -3f;
    public const float MergeMaxX = 3f;
    public const float MergeMinZ = -7f;
    public const float MergeMaxZ = 7f;

    /// <summary>Without an arena box of its own, a thing whose centre is below this height has fallen off the board.</summary>
    public const float OffBoardDepth = -2f;

    /// <summary>Without an arena box of its own, a thing whose centre is farther than this outside the drag area has left the arena.</summary>
    public const float OffBoardMargin = 2f;

    /// <summary>The box a thing's centre stays in while it can be reached, for an arena that does not give its own.</summary>
    public static readonly Vector3 DefaultArenaMin = new(DragMinX - OffBoardMargin, OffBoardDepth, DragMinZ - OffBoardMargin);

    public static readonly Vector3 DefaultArenaMax = new(DragMaxX + OffBoardMargin, float.PositiveInfinity, DragMaxZ + OffBoardMargin);

    public static readonly Vector3 BoardNormal = Vector3.UnitY;

    public static readonly Vector3 BoardPoint = Vector3.Zero;

    /// <summary>The side points of a merge flight lie this far to either side of the merge point.</summary>
    public static readonly Vector3 FlightSideOffset = Vector3.UnitX;

    /// <summary>
    /// Where the whole line through <paramref name="point"/> along <paramref name="direct"/> meets the plane; the line
    /// may meet it behind the point. A line parallel to the plane gives a non-finite point.
    /// </summary>
    public static Vector3 IntersectLineAndPlane(Vector3 point, Vector3 direct, Vector3 planeNormal, Vector3 planePoint)
    {
        var d = Vector3.Normalize(direct);
        var t = Vector3.Dot(planePoint - point, planeNormal) / Vector3.Dot(d, planeNormal);
        return point + (d * t);
    }

    /// <summary>The drag position for a point on the board: clamped into the drag area, at the drag height.</summary>
    public static Vector3 DragPosition(Vector3 boardHit) =>
        new(Math.Clamp(boardHit.X, DragMinX, DragMaxX), DragHeight, Math.Clamp(boardHit.Z, DragMinZ, DragMaxZ));

    /// <summary>The merge point of two things: above their midpoint, clamped into the merge box.</summary>
    public static Vector3 MergePoint(Vector3 released, Vector3 twin) =>
        new(
            Math.Clamp((released.X + twin.X) / 2f, MergeMinX, MergeMaxX),
            MergeHeight,
            Math.Clamp((released.Z + twin.Z) / 2f, MergeMinZ, MergeMaxZ));

    /// <summary>
    /// Whether a thing at <paramref name="position"/> has left the box from <paramref name="min"/> to
    /// <paramref name="max"/> (a position that is not a number has too).
    /// </summary>
    public static bool IsOutside(Vector3 position, Vector3 min, Vector3 max) =>
        !(position.X >= min.X && position.X <= max.X
          && position.Y >= min.Y && position.Y <= max.Y
          && position.Z >= min.Z && position.Z <= max.Z);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
