/*
 * Tests the raylib sound device, from its fallback without a card to what it really plays. The
 * tests that listen load a private null sink, open the device so that it plays into that sink, and
 * record the sink's monitor. Times are positions in the recording, and Update is called during
 * each wait because it refills looping voices. Levels are compared as RMS within bands, while the
 * limiter is also tested directly on single samples.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Audio.Synthesis;
using Mergefall.Engine.Core;
using Mergefall.Engine.Raylib.Audio;
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Raylib.Tests.Audio;

[Collection("sound card")]
public class RaylibAudioDeviceTests
{
    /// <summary>
    /// Builds a stereo tone of amplitude 0.5, the level OneVoiceRms is worked out from. The canvas
    /// is always made for looping; whether a voice repeats is set by the loop argument of
    /// CreateVoice.
    /// </summary>
    private static AudioClip Tone(float seconds, float hz)
    {
        var canvas = new ClipCanvas(44100, seconds, channels: 2, loop: true);
        canvas.AddNote(new Note(0f, seconds, hz, 0.5f) { Attack = 0.01f, Release = 0.01f });
        return canvas.ToClip("tone");
    }

    /// <summary>
    /// A probe can fail by returning false or by throwing when the native library is absent. Both
    /// must end in the same silent device and single warning.
    /// </summary>
    public static TheoryData<string, Func<bool>> FailedProbes => new()
    {
        { "no device", () => false },
        { "no native library", () => throw new DllNotFoundException("libraylib") },
    };

    [Theory]
    [MemberData(nameof(FailedProbes))]
    public void Without_a_device_one_warning_is_logged_and_a_silent_device_is_used(string why, Func<bool> probe)
    {
        var errors = new ErrorLog();
        var device = RaylibAudioDevice.Open(errors, Raylib_cs.TraceLogLevel.Warning, probe);
        Assert.IsType<SilentAudioDevice>(device);
        Assert.False(device.IsAudible);
        var warning = Assert.Single(errors.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("without sound", warning.Message);
        Assert.Equal(0, errors.ErrorCount);
        // The text only labels the case in the test results; the discard marks it as used.
        _ = why;
    }

    // A 0.5 peak sine has an RMS of 0.35; the canvas's centre pan (0.707 a side) and raylib's own centre pan law
    // (0.6875) bring one voice to about 0.17 on each channel.
    private const double OneVoiceRms = 0.17;

    [SoundServerFact]
    public void A_looping_voice_is_heard_without_gaps_follows_its_gain_and_falls_silent_when_stopped()
    {
        // The sink must exist before the device opens, and being declared first it is also
        // disposed last, after the recorder and the device have let go of it.
        using var sink = new PrivateNullSink();
        var errors = new ErrorLog();
        using var device = RaylibAudioDevice.Open(errors);
        Assert.IsType<RaylibAudioDevice>(device);
        Assert.Empty(errors.Entries);

        var voice = device.CreateVoice(Tone(0.5f, 441f), loop: true);
        using var recorder = sink.Record();
        recorder.WaitFor(0.3);
        // Waiting for 0.3 s of capture first proves that the recorder is running, so the start of
        // the sound cannot be missed.
        var start = recorder.CapturedSeconds;
        device.SetGain(voice, 1f);
        device.Play(voice);

        // Well past the clip's end: the loop must go on, refilled by Update as the frame loop does.
        recorder.WaitFor(start + 2.5, () => device.Update(0.01f));
        // By now 2.5 s have been captured after the start, five times the length of the 0.5 s
        // clip.
        Assert.True(device.IsPlaying(voice));
        var onset = recorder.Onset(start) ?? throw new Xunit.Sdk.XunitException("the loop was not heard");
        // The first 0.1 s is skipped to leave out the fade-in. The 1.5 s measured is three clip
        // lengths, so it takes in the joins of the loop.
        var loud = recorder.Rms(onset + 0.1, onset + 1.6);
        var quietest = recorder.QuietestWindow(onset + 0.1, onset + 1.6);

        // Each change is measured over the last half second of a span long enough for the buffers to drain.
        device.SetGain(voice, 0.1f);
        var changed = recorder.CapturedSeconds;
        recorder.WaitFor(changed + 1.5, () => device.Update(0.01f));
        var quiet = recorder.Rms(changed + 1.0, changed + 1.5);

        device.Stop(voice);
        var stopped = recorder.CapturedSeconds;
        recorder.WaitFor(stopped + 1.5, () => device.Update(0.01f));
        var silence = recorder.Rms(stopped + 1.0, stopped + 1.5);

        Assert.InRange(loud, OneVoiceRms * 0.8, OneVoiceRms * 1.25);
        Assert.True(quietest > OneVoiceRms * 0.5, $"a gap in the loop: a 50 ms window at RMS {quietest}");
        // Gain falls from 1 to 0.1, so the ideal ratio is 10. The limiter does not disturb it,
        // since one voice peaks near 0.24, far below the 0.75 that passes unchanged.
        Assert.InRange(loud / quiet, 7, 14);
        Assert.True(silence < 0.001, $"still heard after stop: {silence}");
    }

    [SoundServerFact]
    public void A_loop_plays_again_from_its_clip_after_its_voice_was_released()
    {
        using var sink = new PrivateNullSink();
        using var device = RaylibAudioDevice.Open(new ErrorLog());
        var clip = Tone(0.25f, 441f);
        // ToArray takes a copy, so a change made to the clip in place would show in the comparison
        // after the release.
        var before = clip.Samples.ToArray();
        var first = device.CreateVoice(clip, loop: true);
        device.Play(first);
        device.Update(0.01f);
        // The voice is released while it is still playing, after one Update has had the chance to
        // refill its stream.
        device.ReleaseVoice(first);

        // The stream read the clip in place: the clip is whole, and a new voice of it loops on past its end.
        Assert.Equal(before, clip.Samples.ToArray());
        var again = device.CreateVoice(clip, loop: true);
        using var recorder = sink.Record();
        recorder.WaitFor(0.3);
        var start = recorder.CapturedSeconds;
        device.Play(again);
        recorder.WaitFor(start + 1.5, () => device.Update(0.01f));
        // The wait covers six lengths of the 0.25 s clip, so a voice that stopped at the end of
        // the clip would be caught here.
        Assert.True(device.IsPlaying(again));
        var onset = recorder.Onset(start) ?? throw new Xunit.Sdk.XunitException("the loop was not heard again");
        Assert.InRange(recorder.Rms(onset + 0.1, onset + 1.0), OneVoiceRms * 0.8, OneVoiceRms * 1.25);
        Assert.True(recorder.QuietestWindow(onset + 0.1, onset + 1.0) > OneVoiceRms * 0.5, "a gap where the loop joins");
    }

    [SoundServerFact]
    public void A_one_shot_plays_once_and_two_voices_of_one_clip_sound_together()
    {
        using var sink = new PrivateNullSink();
        using var device = RaylibAudioDevice.Open(new ErrorLog());
        var clip = Tone(0.3f, 660f);
        var first = device.CreateVoice(clip, loop: false);
        var second = device.CreateVoice(clip, loop: false);
        using var recorder = sink.Record();
        recorder.WaitFor(0.3);
        var start = recorder.CapturedSeconds;
        device.Play(first);
        device.Play(second);
        Assert.True(device.IsPlaying(first) && device.IsPlaying(second));
        recorder.WaitFor(start + 2.0, () => device.Update(0.01f));
        // Neither voice may still be playing 2 s after a 0.3 s clip began, although Update was
        // called throughout.
        Assert.False(device.IsPlaying(first) || device.IsPlaying(second));

        var onset = recorder.Onset(start) ?? throw new Xunit.Sdk.XunitException("the one-shot was not heard");
        // The 0.3 s tone is counted in 10 ms windows, with 0.1 s allowed either way for fades and
        // buffers. A repeat would bring the count to about 0.6 s.
        Assert.InRange(recorder.AudibleSeconds(onset, start + 2.0), 0.2, 0.4);

        // Started together, the two voices add up in phase: twice the level of one.
        Assert.InRange(recorder.Rms(onset + 0.05, onset + 0.25), OneVoiceRms * 1.6, OneVoiceRms * 2.5);
    }

    /// <summary>
    /// Up to 0.75 a sample passes unchanged, whatever its sign. Just above, 0.7501 must stay within
    /// 0.0001 of itself, so the curve joins without a step. From there it flattens: 1 lands between
    /// 0.93 and 0.96, and even 40 does not exceed 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(-0.75f, -0.75f, -0.75f)]
    [InlineData(0.7501f, 0.7500f, 0.7502f)]
    [InlineData(1f, 0.93f, 0.96f)]
    [InlineData(-2f, -1f, -0.99f)]
    [InlineData(40f, 0.999f, 1f)]
    public void The_limiter_passes_quiet_samples_and_bends_loud_ones_below_full_scale(float input, float low, float high) =>
        Assert.InRange(AudioSoftLimiter.Limit(input), low, high);

    [SoundServerFact]
    public void Four_loud_voices_at_once_are_limited_below_full_scale_not_clipped()
    {
        using var sink = new PrivateNullSink();
        using var device = RaylibAudioDevice.Open(new ErrorLog());
        // At amplitude 0.8 one voice peaks at 0.8 x 0.707 x 0.6875, about 0.39 on each channel, so
        // four in phase pass full scale.
        var canvas = new ClipCanvas(44100, 1f, channels: 2, loop: true);
        canvas.AddNote(new Note(0f, 1f, 330f, 0.8f) { Attack = 0.01f, Release = 0.01f });
        var clip = canvas.ToClip("loud");
        var voices = Enumerable.Range(0, 4).Select(_ => device.CreateVoice(clip, loop: false)).ToArray();
        using var recorder = sink.Record();
        recorder.WaitFor(0.3);
        var start = recorder.CapturedSeconds;
        foreach (var voice in voices)
        {
            device.Play(voice);
        }

        recorder.WaitFor(start + 2.0, () => device.Update(0.01f));

        // In phase the four would reach about 1.56 on each channel.
        var (peak, fullScale) = recorder.Peak(start, start + 2.0);
        // Clipping would leave samples at the 16-bit maximum, so not one may sit there.
        Assert.Equal(0, fullScale);
        // The lower bound shows that the voices did add up: a single one would peak near 0.39.
        Assert.InRange(peak, 0.95, 1.0);
    }
}
