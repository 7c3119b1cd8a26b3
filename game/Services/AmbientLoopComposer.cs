using Mergefall.Engine.Audio;
using Mergefall.Engine.Audio.Synthesis;
using Mergefall.Engine.Core;

namespace Mergefall.Game.Services;

/// <summary>
/// The ambient loop: a soft breeze of filtered noise that swells and ebbs, a low drone and a few distant
/// chimes. Every periodic part completes whole cycles in the loop, the noise filters are run around the loop
/// once before the pass that is kept, and the chimes wrap, so the loop point cannot be heard.
/// </summary>
internal static class AmbientLoopComposer
{
    public const float LoopSeconds = 20f;

    private static readonly Timbre ChimeTimbre = new([1f, 2.76f, 5.4f, 8.9f], [1f, 0.35f, 0.12f, 0.05f], partialDecay: 2f);

    // Pentatonic chime pitches (MIDI) and when they ring, in seconds into the loop.
    private static readonly (float Time, int Note, float Pan)[] Chimes =
    [
        (1.3f, 84, -0.5f), (4.1f, 88, 0.4f), (7.9f, 86, -0.2f), (11.2f, 91, 0.6f), (14.6f, 84, 0.1f), (18.7f, 93, -0.6f),
    ];

    public static AudioClip Build(int sampleRate)
    {
        var canvas = new ClipCanvas(sampleRate, LoopSeconds, channels: 2, loop: true);
        var frames = canvas.FrameCount;
        var seconds = canvas.Seconds;
        AddBreeze(canvas, frames, seconds, sampleRate);

        // The drone's frequencies are whole multiples of 1/loop length, so they repeat exactly.
        var root = SnapToLoop(Pitch.Hz(48), seconds);
        var fifth = SnapToLoop(Pitch.Hz(55), seconds);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)sampleRate;
            var swell = 0.6f + (0.4f * MathF.Sin((float)(2 * Math.PI * t / seconds)));
            var drone = 0.05f * swell * (float)(Math.Sin(2 * Math.PI * root * t) + (0.6 * Math.Sin(2 * Math.PI * fifth * t)));
            canvas.Mix(i, drone, drone);
        }

        foreach (var (time, note, pan) in Chimes)
        {
            canvas.AddNote(new Note(time, 4f, Pitch.Hz(note), 0.05f) { Attack = 0.004f, Decay = 0.9f, Release = 1.2f, Pan = pan, Timbre = ChimeTimbre });
        }

        canvas.Normalize(0.7f);
        return canvas.TakeClip(ClipLibrary.Ambient);
    }

    private static double SnapToLoop(float hz, float seconds) => Math.Round(hz * seconds) / seconds;

    /// <summary>
    /// Each channel's noise is filtered on a thread of its own straight into its own channel of the canvas. The first
    /// pass only settles the filters; the second hears the same noise again, drawn anew from the same seed, so no copy
    /// of the noise or of a channel is held.
    /// </summary>
    private static void AddBreeze(ClipCanvas canvas, int frames, float seconds, int sampleRate)
    {
        Parallel.For(0, 2, channel =>
        {
            var low1 = new OnePoleFilter(700f, sampleRate);
            var low2 = new OnePoleFilter(700f, sampleRate);
            var high = new OnePoleFilter(90f, sampleRate);
            for (var pass = 0; pass < 2; pass++)
            {
                var noise = new XorShift32(channel == 0 ? 0x1234567u : 0x7654321u);
                for (var i = 0; i < frames; i++)
                {
                    var value = high.HighPass(low2.LowPass(low1.LowPass(noise.NextSigned())));
                    if (pass == 1)
                    {
                        var t = i / (double)sampleRate;
                        var phase = channel * 1.7;
                        var swell = 0.55 + (0.27 * Math.Sin((2 * Math.PI * 2 * t / seconds) + phase)) + (0.18 * Math.Sin((2 * Math.PI * 3 * t / seconds) + (2 * phase)));
                        value *= 0.9f * (float)swell;
                        canvas.MixChannel(i, channel, value);
                    }
                }
            }
        });
    }
}
