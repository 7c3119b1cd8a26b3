/*
 * Tests moving a transform along waypoints by looking at the positions it takes on the way. Trace
 * builds a stage, plays one path in small steps and records the target at each update; its callers
 * then check how the record lies against given points or lines. The speed test advances its own
 * stage, as it needs positions at known times.
 */
using System.Numerics;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class PathTweenTests
{
    /// <summary>
    /// The start is not part of the list; the last waypoint equals the place where the test puts
    /// the target, so the path closes.
    /// </summary>
    private static readonly Vector3[] Figure =
    [
        new(100, -200, 0),
        new(0, -100, 0),
        new(-100, -200, 0),
        new(0, -330, 0),
    ];

    /// <summary>Runs a linear path tween in small steps and returns every position it wrote.</summary>
    private static List<Vector3> Trace(PathType type, int resolution, Vector3 start, Vector3[] waypoints, bool local = false, int steps = 2000)
    {
        var stage = new Stage();
        var parent = stage.CreateObject("canvas").Transform;
        // The offset parent makes local and world positions differ, so mixing up the two would
        // miss the waypoints by about 7 units.
        parent.Position = new Vector3(5, 5, 0);
        var hand = stage.CreateObject("hand", parent).Transform;
        if (local)
        {
            hand.LocalPosition = start;
        }
        else
        {
            hand.Position = start;
        }

        var trace = new List<Vector3>();
        // Created only after the target is placed, because the path begins where the target
        // stands.
        var tween = local
            ? stage.Tweens.LocalPath(hand, waypoints, 2f, type, resolution)
            : stage.Tweens.Path(hand, waypoints, 2f, type, resolution);
        tween.SetEase(Ease.Linear).OnUpdate(() => trace.Add(local ? hand.LocalPosition : hand.Position));
        for (var i = 0; i < steps; i++)
        {
            stage.Tweens.Advance(2f / steps);
        }

        return trace;
    }

    private static float Closest(List<Vector3> trace, Vector3 point) => trace.Min(p => Vector3.Distance(p, point));

    [Theory]
    [InlineData(PathType.CatmullRom, 5, false)]
    [InlineData(PathType.CatmullRom, 10, true)]
    [InlineData(PathType.Linear, 10, false)]
    public void A_path_starts_where_the_target_stands_and_passes_through_every_waypoint(PathType type, int resolution, bool local)
    {
        var start = new Vector3(0, -330, 0);
        var trace = Trace(type, resolution, start, Figure, local);

        // 2000 steps over a path of roughly 700 units: a step is well under one unit.
        Assert.True(Vector3.Distance(trace[0], start) < 1f);
        // The straight legs add up to about 611 units, or 0.3 a step, so a sample should fall well
        // within 0.5 of each waypoint.
        foreach (var waypoint in Figure)
        {
            Assert.True(Closest(trace, waypoint) < 0.5f, $"{type} passes {Closest(trace, waypoint)} from {waypoint}");
        }

        Assert.Equal(Figure[^1], trace[^1]);
    }

    [Fact]
    public void A_catmull_rom_path_curves_between_waypoints_where_a_straight_one_does_not()
    {
        Vector3[] corner = [new(10, 0, 0), new(10, 10, 0)];
        var straight = Trace(PathType.Linear, 10, Vector3.Zero, corner);
        var curved = Trace(PathType.CatmullRom, 10, Vector3.Zero, corner);

        // Straight segments stay on the two legs; the curve rounds the corner and bulges past the first leg.
        Assert.All(straight, p => Assert.True(MathF.Abs(p.Y) < 1e-3f || MathF.Abs(p.X - 10f) < 1e-3f, $"{p}"));
        // A Catmull-Rom curve crosses the corner parallel to the line from the previous point to
        // the next, here towards (1, 1), so it dips below Y 0 before the corner and swings past X
        // 10 after it.
        Assert.Contains(curved, p => p.Y < -0.5f);
        Assert.Contains(curved, p => p.X > 10.5f);
    }

    [Fact]
    public void A_path_is_travelled_at_an_even_speed()
    {
        Vector3[] legs = [new(1, 0, 0), new(1, 3, 0)];
        var stage = new Stage();
        var hand = stage.CreateObject("hand").Transform;
        stage.Tweens.Path(hand, legs, 4f).SetEase(Ease.Linear);

        // Legs of 1 and 3 units over 4 s give one unit a second, so the corner comes at 1 s. Equal
        // time per leg would put X at 0.5 here.
        stage.Tweens.Advance(1f);
        Assert.Equal(1f, hand.Position.X, 4);
        Assert.Equal(0f, hand.Position.Y, 4);
        stage.Tweens.Advance(2f);
        Assert.Equal(2f, hand.Position.Y, 4);
    }
}
