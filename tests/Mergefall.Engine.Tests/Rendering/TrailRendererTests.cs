/*
 * Drives a trail behind an object that moves a fixed step per frame and checks the points it
 * keeps. Make sets a 0.5 s point life and a spacing of 0.1 units, which a test may override, and
 * Fly moves the object before each frame so that the frame sees the new position. Index 0 is the
 * oldest point and the last index is the head.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (HeadlessHost Host, TrailRenderer Trail) Make(Action<TrailRenderer>? configure = null)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var trail = host.Stage.CreateObject("comet").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        configure?.Invoke(trail);
        return (host, trail);
    }

    /// <summary>Moves the object 0.04 units along x per frame.</summary>
    private static void Fly(HeadlessHost host, TrailRenderer trail, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(0.04f, 0f, 0f);
            host.RunFrame();
        }
    }

    [Fact]
    public void Ribbon_follows_the_object_with_spaced_points_that_narrow_and_fade_with_age()
    {
        var (host, trail) = Make(t =>
        {
            t.Width = 0.4f;
            t.EndWidth = 0f;
            t.Color = new Vector4(1f, 1f, 1f, 1f);
            t.EndColor = new Vector4(1f, 1f, 1f, 0f);
        });
        // 30 frames are 0.6 s, longer than the 0.5 s life, so the first points have already
        // expired and the tail is near its end: at most a quarter of the starting width and alpha.
        Fly(host, trail, 30);

        trail.GetPoint(trail.PointCount - 1, out var head, out var headWidth, out var headColor);
        Assert.Equal(trail.Transform.Position, head);
        Assert.Equal(0.4f, headWidth, 4);
        Assert.Equal(1f, headColor.W, 4);

        trail.GetPoint(0, out var tail, out var tailWidth, out var tailColor);
        Assert.True(tail.X < head.X - 0.5f);
        Assert.InRange(tailWidth, 0f, 0.1f);
        Assert.InRange(tailColor.W, 0f, 0.25f);

        // The last pair is left out, because the head sits on the object itself and may be closer
        // to its neighbour than the minimum.
        for (var i = 1; i < trail.PointCount - 1; i++)
        {
            trail.GetPoint(i - 1, out var a, out _, out _);
            trail.GetPoint(i, out var b, out _, out _);
            Assert.True(Vector3.Distance(a, b) >= 0.1f - 1e-4f, $"points {i - 1} and {i} are closer than the minimum");
        }
    }

    [Fact]
    public void Points_expire_so_a_resting_object_leaves_no_ribbon()
    {
        var (host, trail) = Make();
        Fly(host, trail, 20);
        Assert.True(trail.PointCount > 3);
        // 0.6 s of rest outlasts the 0.5 s life. Points may remain, but only at the object, so the
        // ribbon has no length.
        host.RunSeconds(0.6f);
        for (var i = 0; i < trail.PointCount; i++)
        {
            trail.GetPoint(i, out var point, out _, out _);
            Assert.Equal(trail.Transform.Position, point);
        }
    }

    [Fact]
    public void Clear_drops_the_ribbon_and_it_restarts_where_the_object_is()
    {
        var (host, trail) = Make();
        Fly(host, trail, 10);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);

        // The jump after Clear would show a surviving old point, as it would lie far from x = 10.
        trail.Transform.Position = new Vector3(10f, 0f, 0f);
        host.RunFrame();
        Assert.InRange(trail.PointCount, 1, 2);
        for (var i = 0; i < trail.PointCount; i++)
        {
            trail.GetPoint(i, out var point, out _, out _);
            Assert.Equal(new Vector3(10f, 0f, 0f), point);
        }
    }

    [Theory]
    [InlineData(8, true, 8)]
    [InlineData(64, false, 0)]
    public void Capacity_and_the_emitting_flag_bound_the_points(int maxPoints, bool emitting, int expected)
    {
        var (host, trail) = Make(t =>
        {
            t.MaxPoints = maxPoints;
            t.Emitting = emitting;
            // With a life of 100 s nothing expires, and 60 frames cover 2.4 units, enough for far
            // more than 8 points at this spacing, so only MaxPoints can hold the count down.
            t.Time = 100f;
        });
        Fly(host, trail, 60);
        Assert.Equal(expected, trail.PointCount);
    }
}
