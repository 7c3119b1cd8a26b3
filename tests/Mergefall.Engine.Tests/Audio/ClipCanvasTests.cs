/*
 * Checks ClipCanvas by mixing notes or single values into short canvases and reading the
 * interleaved samples back through ToClip or TakeClip. Sample index is frame times channel count
 * plus channel, so the tests turn seconds into indices with Rate and step through one channel by
 * the channel count. They cover looping and dropping at the end, panning, normalizing, and what is
 * left of a canvas once its clip is taken or it is cleared.
 */
using Mergefall.Engine.Audio.Synthesis;

namespace Mergefall.Engine.Tests.Audio;

public class ClipCanvasTests
{
    private const int Rate = 8000;

    /// <summary>
    /// Starts at the channel's second frame, so that the sample one frame back exists; with fewer
    /// than two frames the result is 0.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> samples, int channels, int channel)
    {
        var max = 0f;
        for (var i = channel + channels; i < samples.Length; i += channels)
        {
            max = MathF.Max(max, MathF.Abs(samples[i] - samples[i - channels]));
        }

        return max;
    }

    [Fact]
    public void A_note_over_the_loop_point_wraps_and_the_seam_is_no_larger_than_any_other_step()
    {
        var canvas = new ClipCanvas(Rate, 1f, channels: 2, loop: true);
        // The note runs from 0.8 s to 1.3 s on a 1 s loop, so its last 0.3 s lands at the top,
        // which is why frame 800 (0.1 s) must sound.
        canvas.AddNote(new Note(0.8f, 0.5f, 220f, 0.5f) { Attack = 0.05f, Release = 0.1f });
        var samples = canvas.ToClip("loop").Samples.Span;

        // The tail that rang past the end is heard at the top.
        Assert.True(MathF.Abs(samples[(int)(0.1f * Rate) * 2]) > 0.05f);
        for (var channel = 0; channel < 2; channel++)
        {
            // The step from the last frame back to the first is what a listener hears as the loop
            // restarts, and a click there would stand out above the steps inside the clip.
            var seam = MathF.Abs(samples[channel] - samples[samples.Length - 2 + channel]);
            Assert.True(seam <= MaxStep(samples, 2, channel) + 1e-6f, $"seam {seam} on channel {channel}");
        }
    }

    // Frame written, canvas loops, the sample index the value lands on (-1: nowhere).
    [Theory]
    [InlineData(3, false, 7)]
    [InlineData(13, true, 7)]
    [InlineData(-7, true, 7)]
    [InlineData(10, false, -1)]
    public void A_channel_mix_adds_to_that_channel_of_the_wrapped_frame_alone(int frame, bool loop, int lands)
    {
        // Ten frames of two channels: frames 13 and -7 both wrap to frame 3, whose right sample is
        // 3 * 2 + 1 = 7. Index 7 then holds 0.5 + 2 = 2.5, while index 6 keeps its 0.25.
        var canvas = new ClipCanvas(10, 1f, channels: 2, loop: loop);
        canvas.Mix(3, 0.25f, 0.5f);
        canvas.MixChannel(frame, 1, 2f);
        var samples = canvas.ToClip("channel").Samples.ToArray();
        var expected = new float[20];
        expected[6] = 0.25f;
        expected[7] = 0.5f;
        if (lands >= 0)
        {
            expected[lands] += 2f;
        }

        Assert.Equal(expected, samples);
        // A mono canvas refuses even channel 0; a stereo one refuses channel 2, the first past its
        // end.
        Assert.Throws<ArgumentOutOfRangeException>(() => new ClipCanvas(10, 1f, channels: 1).MixChannel(0, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.MixChannel(0, 2, 1f));
    }

    [Fact]
    public void A_one_shot_canvas_drops_what_falls_past_its_end_and_notes_start_and_end_silent()
    {
        var canvas = new ClipCanvas(Rate, 0.5f, channels: 1);
        canvas.AddNote(new Note(0.1f, 0.2f, 440f, 1f) { Attack = 0.01f, Release = 0.03f, Timbre = new Timbre([1f, 2f], [1f, 0.5f], 4f) });
        // Would last until 0.95 s on a 0.5 s canvas. Had it wrapped, it would sound from 0 to 0.45
        // s and disturb the silent samples checked below.
        canvas.AddNote(new Note(0.45f, 0.5f, 440f, 1f));
        var samples = canvas.ToClip("shot").Samples.Span;
        Assert.Equal(Rate / 2, samples.Length);
        Assert.Equal(0f, samples[(int)(0.1f * Rate) - 1]);
        Assert.True(MathF.Abs(samples[(int)(0.1f * Rate) + 1]) < 0.01f);
        Assert.True(MathF.Abs(samples[(int)(0.3f * Rate) - 1]) < 0.01f);
        Assert.Equal(0f, samples[(int)(0.3f * Rate) + 1]);
        Assert.Equal(0f, samples[0]);
    }

    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0.7071f, 0.7071f)]
    public void Pan_is_equal_power(float pan, float left, float right)
    {
        var canvas = new ClipCanvas(Rate, 1f, channels: 2);
        // At 50 Hz a cycle takes 160 frames, so a sample falls on the crest and the measured peak
        // is the true gain. In the centre both sides are 0.7071, whose squares add up to 1.
        canvas.AddNote(new Note(0f, 1f, 50f, 1f) { Attack = 0.001f, Release = 0.001f, Pan = pan });
        var samples = canvas.ToClip("pan").Samples.Span;
        var peakLeft = 0f;
        var peakRight = 0f;
        for (var i = 0; i < samples.Length; i += 2)
        {
            peakLeft = MathF.Max(peakLeft, MathF.Abs(samples[i]));
            peakRight = MathF.Max(peakRight, MathF.Abs(samples[i + 1]));
        }

        Assert.Equal(left, peakLeft, 2);
        Assert.Equal(right, peakRight, 2);
    }

    [Fact]
    public void Normalize_sets_the_peak_and_leaves_silence_alone()
    {
        var canvas = new ClipCanvas(Rate, 0.2f, channels: 1);
        // A silent canvas has a peak of 0, so scaling by target over peak would have nothing to
        // divide by; the samples must stay 0.
        canvas.Normalize(0.5f);
        Assert.All(canvas.ToClip("quiet").Samples.ToArray(), s => Assert.Equal(0f, s));
        canvas.AddNote(new Note(0f, 0.2f, 100f, 3f));
        canvas.Normalize(0.5f);
        Assert.Equal(0.5f, canvas.ToClip("loud").Samples.ToArray().Max(MathF.Abs), 5);
    }

    [Fact]
    public void A_taken_clip_has_the_canvas_samples_and_the_emptied_canvas_refuses_more_and_a_cleared_one_is_silent()
    {
        var canvas = new ClipCanvas(Rate, 0.5f, channels: 2);
        canvas.AddNote(new Note(0.1f, 0.2f, 330f, 0.5f));
        var copy = canvas.ToClip("copy").Samples.ToArray();

        var taken = canvas.TakeClip("taken");
        Assert.Equal(copy, taken.Samples.ToArray());
        // The refused write must also leave the taken clip as it was, hence the second comparison
        // with the copy made beforehand.
        Assert.Throws<IndexOutOfRangeException>(() => canvas.Mix(0, 0.1f, 0.1f));
        Assert.Equal(copy, taken.Samples.ToArray());

        var cleared = new ClipCanvas(Rate, 0.5f, channels: 2);
        cleared.AddNote(new Note(0.1f, 0.2f, 330f, 0.5f));
        cleared.Clear();
        Assert.All(cleared.ToClip("silent").Samples.ToArray(), s => Assert.Equal(0f, s));
    }
}
