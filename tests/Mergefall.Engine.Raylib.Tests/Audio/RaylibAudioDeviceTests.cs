using Mergefall.Engine.Audio;
using Mergefall.Engine.Audio.Synthesis;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Raylib.Audio;
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Raylib.Tests.Audio;

[Collection("sound card")]
public class RaylibAudioDeviceTests
{
    private static AudioClip Tone(float seconds, float hz)
    {
        var canvas = new ClipCanvas(44100, seconds, channels: 2, loop: true);
        canvas.AddNote(new Note(0f, seconds, hz, 0.5f) { Attack = 0.01f, Release = 0.01f });
        return canvas.ToClip("tone");
    }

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
        _ = why;
    }

    [SoundServerFact]
    public void A_looping_voice_is_heard_follows_its_gain_and_falls_silent_when_stopped()
    {
        var errors = new ErrorLog();
        using var device = RaylibAudioDevice.Open(errors);
        Assert.IsType<RaylibAudioDevice>(device);
        Assert.Empty(errors.Entries);

        var voice = device.CreateVoice(Tone(0.5f, 441f), loop: true);
        using var recorder = new NullSinkRecorder();
        recorder.WaitFor(0.3);
        var start = recorder.CapturedSeconds;
        device.SetGain(voice, 1f);
        device.Play(voice);

        // Longer than the clip: the loop must keep sounding, refilled by Update as a frame loop would.
        recorder.WaitFor(start + 1.6, () => device.Update(0.01f));
        Assert.True(device.IsPlaying(voice));
        var loud = recorder.Rms(start + 0.5, start + 1.5);

        device.SetGain(voice, 0.1f);
        var quietStart = recorder.CapturedSeconds;
        recorder.WaitFor(quietStart + 1.0, () => device.Update(0.01f));
        var quiet = recorder.Rms(quietStart + 0.5, quietStart + 1.0);

        device.Stop(voice);
        var stopStart = recorder.CapturedSeconds;
        recorder.WaitFor(stopStart + 0.8, () => device.Update(0.01f));
        var stopped = recorder.Rms(stopStart + 0.5, stopStart + 0.8);

        // A 0.5 peak sine has an RMS of 0.35; the canvas's centre pan (0.707 a side) and raylib's own centre pan
        // law (0.6875) bring it to about 0.17 on each channel. A gain of 0.1 is 20 dB down.
        Assert.InRange(loud, 0.13, 0.22);
        Assert.InRange(loud / quiet, 7, 14);
        Assert.True(stopped < 0.001, $"still heard after stop: {stopped}");
    }

    [SoundServerFact]
    public void A_one_shot_plays_once_and_several_voices_of_one_clip_play_together()
    {
        using var device = RaylibAudioDevice.Open(new ErrorLog());
        var clip = Tone(0.3f, 660f);
        var first = device.CreateVoice(clip, loop: false);
        var second = device.CreateVoice(clip, loop: false);
        using var recorder = new NullSinkRecorder();
        recorder.WaitFor(0.3);
        var start = recorder.CapturedSeconds;
        device.Play(first);
        device.Play(second);
        Assert.True(device.IsPlaying(first) && device.IsPlaying(second));
        recorder.WaitFor(start + 1.2, () => device.Update(0.01f));
        Assert.False(device.IsPlaying(first));
        Assert.True(recorder.Rms(start, start + 0.6) > 0.1, "the one-shot was not heard");
        Assert.True(recorder.Rms(start + 0.8, start + 1.2) < 0.001, "the one-shot went on past its end");
    }
}
