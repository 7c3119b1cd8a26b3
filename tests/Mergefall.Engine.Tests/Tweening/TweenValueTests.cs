/*
 * Checks the values tweens write: integer rounding, the moment the start value is read, the path
 * of a rotation, the property each tween kind drives, and looping. Most tests advance a
 * TweenRunner or a Stage's Tweens by hand in seconds, so with a duration of 1 the advanced time
 * equals the progress. Getter and setter lambdas over a local variable take the place of a scene
 * property where none is needed. The last test uses a HeadlessHost because it counts frames.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class TweenValueTests
{
    /// <summary>
    /// Holds a plain alpha value, so Fade can be tested without a widget. No test sets IsDestroyed,
    /// so it stays false for the whole tween.
    /// </summary>
    private sealed class Fader : IAlphaTarget
    {
        public float Alpha { get; set; }

        public bool IsDestroyed { get; set; }
    }

    /// <summary>
    /// Halves show the rounding rule: 2.5 gives 2, 1.5 gives 2, 0.5 gives 0 and -2.5 gives -2.
    /// Easing comes before rounding: out-quad at 0.5 takes 0 to 10 to 7.5, written as 8.
    /// </summary>
    [Theory]
    [InlineData(0, 5, Ease.Linear, 0.5f, 2)]
    [InlineData(0, 3, Ease.Linear, 0.5f, 2)]
    [InlineData(0, 1, Ease.Linear, 0.5f, 0)]
    [InlineData(0, -5, Ease.Linear, 0.5f, -2)]
    [InlineData(0, -3, Ease.Linear, 0.5f, -2)]
    [InlineData(10, 0, Ease.Linear, 0.25f, 8)]
    [InlineData(0, 10, Ease.OutQuad, 0.5f, 8)]
    [InlineData(0, 120, Ease.OutQuad, 0.5f, 90)]
    [InlineData(7, 7, Ease.OutQuad, 0.5f, 7)]
    public void An_integer_tween_rounds_to_the_nearest_and_halves_to_even(int start, int end, Ease ease, float progress, int expected)
    {
        var runner = new TweenRunner();
        var value = start;
        var writes = new List<int>();
        runner.Int(() => value, v => { value = v; writes.Add(v); }, end, 1f).SetEase(ease);

        runner.Advance(progress);
        Assert.Equal(expected, value);
        // Goes past the duration on purpose: the last write must be exactly the end value, not an
        // overshoot.
        runner.Advance(1f);
        Assert.Equal(end, value);
        // One write per Advance is expected even when the value doesn't change, as in the 7 to 7
        // row, which logs 7 twice.
        Assert.Equal([expected, end], writes);
    }

    [Fact]
    public void An_integer_tween_reads_its_start_when_it_begins_so_a_newer_one_continues_from_the_older()
    {
        var runner = new TweenRunner();
        var money = 0;
        runner.Int(() => money, v => money = v, 100, 1f).SetEase(Ease.Linear);
        runner.Advance(0.5f);
        Assert.Equal(50, money);

        runner.Int(() => money, v => money = v, 200, 1f).SetEase(Ease.Linear);
        runner.Advance(0.25f);
        // The older one writes 75 first; the newer one then starts from 75 and writes 75 + 125 × 0.25.
        Assert.Equal(106, money);
        // Both tweens end in this step. The older writes 100 and the newer, advanced after it,
        // writes 200, so the result depends on running tweens in creation order.
        runner.Advance(1f);
        Assert.Equal(200, money);
    }

    /// <summary>
    /// Going from 350° to 10° must cross 0°, an arc of 20°; blending the raw angles would pass
    /// through 180° instead. The 30° to 90° row doesn't cross zero and has its plain midpoint at
    /// 60°.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(300f, 60f, 0f)]
    [InlineData(30f, 90f, 60f)]
    public void A_rotation_takes_the_shortest_way(float fromY, float toY, float halfwayY)
    {
        var stage = new Stage();
        var transform = stage.CreateObject("o").Transform;
        transform.EulerAngles = new Vector3(0, fromY, 0);
        stage.Tweens.Rotate(transform, new Vector3(0, toY, 0), 1f).SetEase(Ease.Linear);

        stage.Tweens.Advance(0.5f);
        var halfway = Quaternion.CreateFromAxisAngle(Vector3.UnitY, halfwayY * MathF.PI / 180f);
        // A quaternion and its negation are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows an error of about 1.6°.
        Assert.True(MathF.Abs(Quaternion.Dot(halfway, transform.Rotation)) > 0.9999f, $"halfway at {transform.EulerAngles}");
        stage.Tweens.Advance(0.5f);
        Assert.Equal(Euler.Wrap(toY), transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Local_rotation_scale_and_alpha_tweens_drive_their_own_property()
    {
        var stage = new Stage();
        var parent = stage.CreateObject("parent").Transform;
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = stage.CreateObject("child", parent).Transform;
        var fader = new Fader { Alpha = 0f };
        stage.Tweens.LocalRotate(child, new Vector3(0, 0, 20), 1f);
        stage.Tweens.Scale(child, 1.5f, 1f);
        stage.Tweens.Fade(fader, 1f, 1f).SetEase(Ease.Linear);

        stage.Tweens.Advance(0.5f);
        Assert.Equal(0.5f, fader.Alpha, 5);
        // Scale has no ease set, so it follows the default out-quad: 1 + 0.5 × 0.75 = 1.375. The
        // fade is set to linear and is at 0.5 at the same time.
        Assert.Equal(new Vector3(1.375f), child.LocalScale);
        stage.Tweens.Advance(0.5f);
        Assert.Equal(20f, child.LocalEulerAngles.Z, 3);
        // The parent's 90° turn must still show in the child's world rotation; a tween that wrote
        // the world rotation instead of the local one would lose it.
        Assert.Equal(90f, child.EulerAngles.Y, 3);
        Assert.Equal(1f, fader.Alpha);
    }

    [Fact]
    public void A_yoyo_loop_runs_forward_then_back_and_rests_on_the_start_after_an_even_count()
    {
        var runner = new TweenRunner();
        var value = 0f;
        var completions = 0;
        runner.Float(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(4, LoopType.Yoyo).OnComplete(() => completions++);

        // Four laps of 1 s in steps of 0.25 s make 16 steps. These are the first 15; the last one
        // is taken after the loop, since it alone may raise the completion count.
        float[] expected = [2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f];
        foreach (var x in expected)
        {
            runner.Advance(0.25f);
            Assert.Equal(x, value, 4);
            Assert.Equal(0, completions);
        }

        runner.Advance(0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completions);
        Assert.Equal(0, runner.Count);
    }

    /// <summary>
    /// At a lap boundary a restart loop already shows the start of the next lap, 0, while a yoyo
    /// shows the turning point, 10. The four samples span 2 s, one full there-and-back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 5f, 0f, 5f, 0f })]
    [InlineData(LoopType.Yoyo, new[] { 5f, 10f, 5f, 0f })]
    public void An_endless_loop_never_completes(LoopType type, float[] everyHalfSecond)
    {
        var runner = new TweenRunner();
        var value = 0f;
        // A loop count of -1 means endless, so the completion callback fails the test if it ever
        // runs during the 100 s below.
        var handle = runner.Float(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1, type)
            .OnComplete(() => Assert.Fail("an endless loop completed"));

        for (var lap = 0; lap < 50; lap++)
        {
            foreach (var x in everyHalfSecond)
            {
                runner.Advance(0.5f);
                Assert.Equal(x, value, 3);
            }
        }

        Assert.True(handle.IsActive);
    }

    [Fact]
    public void A_restart_loop_counts_its_loops_and_ends_on_the_end_value()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var transform = host.Stage.CreateObject("o").Transform;
        long doneFrame = -1;
        host.Stage.Tweens.Scale(transform, Vector3.Zero, 0.3f).SetLoops(3).OnComplete(() => doneFrame = host.Stage.Time.FrameCount);

        host.RunFrames(3);
        // After 0.3 s the first of three laps is over and the scale is back at its start of one.
        // Zero, the end value, remains only after the third lap, in frame 9.
        Assert.Equal(Vector3.One, transform.LocalScale);
        host.RunFrames(10);
        Assert.Equal(9, doneFrame);
        Assert.Equal(Vector3.Zero, transform.LocalScale);
    }
}
