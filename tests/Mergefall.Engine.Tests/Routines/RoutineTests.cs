/*
 * Checks when routines resume and when they end, counted in simulated frames. The Steps iterator
 * notes the frame number at its start and after each wait, so a test reads timing from the gaps in
 * the list and an early end from its length. An owner component starts each routine, and the
 * headless host's fixed frame time makes the counts exact.
 */
using Mergefall.Engine.Core;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Routines;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Holds one entry for the start plus one for each wait that has finished.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<long> frames, FrameTime time, params float[] waits)
    {
        frames.Add(time.FrameCount);
        foreach (var wait in waits)
        {
            yield return new Wait(wait);
            frames.Add(time.FrameCount);
        }
    }

    [Theory]
    [InlineData(0.02f, 0f, 1)]
    [InlineData(0.02f, 0.02f, 1)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.02f, 1.5f, 75)]
    [InlineData(1f / 60f, 1.5f, 90)]
    [InlineData(1f / 60f, 0.5f, 30)]
    public void A_wait_resumes_after_the_simulated_frames_it_covers(float frameTime, float wait, int expectedFrames)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var owner = host.Stage.CreateObject("o").AddComponent<Owner>();
        host.RunFrame();
        var frames = new List<long>();
        owner.StartRoutine(Steps(frames, host.Stage.Time, wait));
        // The entry is there before another frame runs, so StartRoutine carries out the first step
        // itself.
        Assert.Equal([host.Stage.Time.FrameCount], frames);
        host.RunFrames(expectedFrames + 3);
        Assert.Equal(2, frames.Count);
        // A wait of 0.5 at 0.02 per frame takes 25 frames, and 1.5 at 1/60 takes 90. A wait of
        // zero still costs one frame.
        Assert.Equal(expectedFrames, frames[1] - frames[0]);
    }

    [Fact]
    public void Destroying_the_owner_ends_the_routine_without_further_steps()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var obj = host.Stage.CreateObject("o");
        var owner = obj.AddComponent<Owner>();
        var frames = new List<long>();
        owner.StartRoutine(Steps(frames, host.Stage.Time, 0.1f, 0.1f));
        // Two frames cover 0.04 of the 0.1 wait, so the owner is destroyed while the routine is
        // still waiting.
        host.RunFrames(2);
        host.Stage.Destroy(obj);
        host.RunFrames(20);
        Assert.Single(frames);
        Assert.Equal(0, host.Stage.Routines.Count);
    }

    [Fact]
    public void A_stopped_routine_runs_no_more_steps()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var owner = host.Stage.CreateObject("o").AddComponent<Owner>();
        var frames = new List<long>();
        var handle = owner.StartRoutine(Steps(frames, host.Stage.Time, 0f, 0f, 0f));
        host.RunFrame();
        owner.StopRoutine(handle);
        host.RunFrames(5);
        // One entry from the start and one from the single frame before the stop.
        Assert.Equal(2, frames.Count);
        Assert.False(handle.IsRunning);
    }
}
