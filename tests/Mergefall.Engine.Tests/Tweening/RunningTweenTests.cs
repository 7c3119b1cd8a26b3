/*
 * Covers plain moves that are already under way: one test changes a setting between frames, the
 * other puts a second move on the same transform. Both drive a HeadlessHost with frames of 0.1 s,
 * so each expected position follows from the frame count.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class RunningTweenTests
{
    private sealed class Owner : Component
    {
    }

    public enum Change
    {
        Ease,
        UpdateCallback,
        DeadOwner,
        LiveOwner,
        Delay,
    }

    /// <summary>
    /// After two frames X is 2, and an unchanged tween reaches 3 on the third. InQuad gives 10 *
    /// 0.3 squared = 0.9: a new ease applies to the whole elapsed time, so the target may jump
    /// back.
    /// </summary>
    [Theory]
    [InlineData(Change.Ease, 0.9f, 0)]
    [InlineData(Change.UpdateCallback, 3f, 1)]
    [InlineData(Change.DeadOwner, 2f, 0)]
    [InlineData(Change.LiveOwner, 3f, 0)]
    [InlineData(Change.Delay, 2f, 0)]
    public void A_setting_changed_while_a_move_runs_takes_effect_from_the_next_frame(Change change, float xAfter, int updates)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var transform = host.Stage.CreateObject("o").Transform;
        var tween = host.Stage.Tweens.Move(transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(2);

        var calls = 0;
        var owner = host.Stage.CreateObject("owner").AddComponent<Owner>();
        switch (change)
        {
            case Change.Ease:
                tween.SetEase(Ease.InQuad);
                break;
            case Change.UpdateCallback:
                tween.OnUpdate(() => calls++);
                break;
            case Change.DeadOwner:
                tween.SetOwner(owner);
                // The owner dies before the third frame, so that frame must end the tween without
                // writing, and X stays 2.
                host.Stage.DestroyImmediate(owner.Object);
                break;
            case Change.LiveOwner:
                tween.SetOwner(owner);
                break;
            case Change.Delay:
                // A delay counts from the creation of the tween: at 0.3 s it is waiting again, so nothing moves.
                tween.SetDelay(0.5f);
                break;
        }

        host.RunFrame();
        Assert.Equal(xAfter, transform.Position.X, 4);
        Assert.Equal(updates, calls);
        Assert.Equal(change != Change.DeadOwner, tween.IsActive);
    }

    [Fact]
    public void Of_two_plain_moves_on_one_transform_the_newer_has_the_last_word()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tweens = host.Stage.Tweens;
        var thing = host.Stage.CreateObject("thing").Transform;
        tweens.Move(thing, new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);

        // Many short tweens that end early leave room that is packed away while the two long ones run.
        for (var i = 0; i < 40; i++)
        {
            tweens.Scale(host.Stage.CreateObject($"s{i}").Transform, 2f, 0.2f);
        }

        // Frame 1 puts X at 0.5 before the newer move exists. The newer one takes its start in
        // frame 2, after the older has written 1.
        host.RunFrame();
        tweens.Move(thing, new Vector3(0, 10, 0), 2f).SetEase(Ease.Linear);
        host.RunFrames(4);

        // The newer began at frame 2 from (1, 0, 0) and has run 0.4 of its 2 s.
        Assert.Equal(0.8f, thing.Position.X, 4);
        // Had the older move written last, X would be 2.5 and Y 0, so packing must keep the order
        // of creation.
        Assert.Equal(2f, thing.Position.Y, 4);
        Assert.Equal(2, tweens.Count);
    }
}
