/*
 * Tests a sound card that opens on another thread while the stage runs silent. An injected
 * initialise function stands for the card, and repeated calls to stage.Audio.Update play the part
 * of the frame loop until the session stops opening. The stage's error log then shows what was
 * said and how often.
 */
using System.Diagnostics;
using Mergefall.Engine.Audio;
using Mergefall.Engine.Raylib.Audio;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Raylib.Tests.Audio;

/// <summary>The sound card opening behind a silent stage: what reaches the log, and when, from the frame's side.</summary>
[Collection("sound card")]
public sealed class OpeningAudioDeviceTests
{
    [Fact]
    public void A_card_that_does_not_answer_in_time_is_given_up_with_one_warning_and_the_stage_stays_silent()
    {
        var stage = new Stage();
        using var release = new ManualResetEventSlim();
        using var session = RaylibAudioSession.Start(stage, TimeSpan.FromMilliseconds(100), initialise: () =>
        {
            // Holds the open well past the 100 ms allowed, until the test releases it.
            release.Wait(TimeSpan.FromSeconds(10));
            return false;
        });

        Assert.True(session.IsOpening);
        var clock = Stopwatch.StartNew();
        while (session.IsOpening && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            stage.Audio.Update(0.01f);
        }

        Assert.False(session.IsOpening);
        // The lower bound is 90 ms because this clock starts after the session's own wait began.
        // The upper bound lies below the 10 s the open may block, so giving up cannot have waited
        // for it to return.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(90), TimeSpan.FromSeconds(5));
        var warning = Assert.Single(stage.Errors.Entries);
        Assert.Equal("The sound device did not answer within 0.1 s (its sound server may be stopped); the game runs without sound.", warning.Message);

        // The open that comes back late says nothing more.
        release.Set();
        for (var i = 0; i < 20; i++)
        {
            stage.Audio.Update(0.01f);
        }

        Assert.Single(stage.Errors.Entries);
        Assert.False(stage.Audio.Device.IsAudible);
    }

    [Fact]
    public void No_card_is_said_once_by_the_frame_that_follows_the_open_not_by_the_opening_thread()
    {
        var stage = new Stage();
        using var opened = new ManualResetEventSlim();
        using var session = RaylibAudioSession.Start(stage, TimeSpan.FromSeconds(10), initialise: () =>
        {
            opened.Set();
            return false;
        });
        Assert.True(opened.Wait(TimeSpan.FromSeconds(10)));
        // The open has run, but no Update has been called yet, so the log must still be empty. The
        // 10 s allowance keeps the timeout warning out of this case.
        Assert.Empty(stage.Errors.Entries);

        var clock = Stopwatch.StartNew();
        while (session.IsOpening && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            stage.Audio.Update(0.01f);
        }

        var warning = Assert.Single(stage.Errors.Entries);
        Assert.Equal("No audio device could be opened; the game runs without sound.", warning.Message);
        Assert.False(session.IsOpening);
    }
}
