using Mergefall.Engine.Audio;
using Mergefall.Engine.Audio.Synthesis;
using Mergefall.Engine.Core;

namespace Mergefall.Game.Services;

/// <summary>The short sounds of the player's actions, mono, each a fraction of a second and soft-edged.</summary>
internal static class EffectClips
{
    private const float Peak = 0.9f;

    private static readonly Timbre Round = new([1f, 2f], [1f, 0.2f]);
    private static readonly Timbre Bell = new([1f, 2f, 3f, 4.2f], [1f, 0.4f, 0.18f, 0.08f], partialDecay: 4f);
    private static readonly Timbre Tick = new([1f, 2.76f], [1f, 0.3f], partialDecay: 20f);
    private static readonly Timbre Hollow = new([1f, 3f, 5f], [1f, 0.3f, 0.12f], partialDecay: 6f);

    /// <summary>A quick rising blip: the thing leaves the board.</summary>
    public static AudioClip PickUp(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.12f, channels: 1);
        canvas.AddNote(new Note(0f, 0.1f, 520f, 1f) { EndFrequency = 880f, Attack = 0.004f, Release = 0.05f, Timbre = Round });
        return Finish(canvas, ClipLibrary.PickUp);
    }

    /// <summary>A soft falling thud with a breath of noise: the thing lands.</summary>
    public static AudioClip Drop(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.2f, channels: 1);
        canvas.AddNote(new Note(0f, 0.18f, 230f, 1f) { EndFrequency = 105f, Attack = 0.003f, Decay = 14f, Release = 0.05f, Timbre = Round });
        var noise = new XorShift32(0xD20Fu);
        var filter = new OnePoleFilter(350f, rate);
        var frames = (int)(0.05f * rate);
        for (var i = 0; i < frames; i++)
        {
            var envelope = MathF.Sin(MathF.PI * i / frames);
            var value = 0.6f * envelope * filter.LowPass(noise.NextSigned());
            canvas.Mix(i, value, value);
        }

        return Finish(canvas, ClipLibrary.Drop);
    }

    /// <summary>Two soft, low, falling notes, quickly one after the other: the thing met no twin.</summary>
    public static AudioClip NoMerge(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.3f, channels: 1);
        canvas.AddNote(new Note(0f, 0.11f, Pitch.Hz(64), 0.7f) { EndFrequency = Pitch.Hz(62), Attack = 0.01f, Decay = 10f, Release = 0.05f, Timbre = Round });
        canvas.AddNote(new Note(0.12f, 0.16f, Pitch.Hz(59), 0.6f) { EndFrequency = Pitch.Hz(57), Attack = 0.01f, Decay = 9f, Release = 0.07f, Timbre = Round });
        return Finish(canvas, ClipLibrary.NoMerge);
    }

    /// <summary>Two bell tones a fifth apart over a short upward sweep: two things became one.</summary>
    public static AudioClip Merge(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.75f, channels: 1);
        canvas.AddNote(new Note(0f, 0.16f, 300f, 0.25f) { EndFrequency = 1200f, Attack = 0.02f, Release = 0.08f });
        canvas.AddNote(new Note(0.03f, 0.65f, Pitch.Hz(76), 0.8f) { Attack = 0.003f, Decay = 5f, Release = 0.2f, Timbre = Bell });
        canvas.AddNote(new Note(0.09f, 0.65f, Pitch.Hz(83), 0.7f) { Attack = 0.003f, Decay = 5f, Release = 0.2f, Timbre = Bell });
        return Finish(canvas, ClipLibrary.Merge);
    }

    /// <summary>A small bright tick: a mission icon counts.</summary>
    public static AudioClip MissionTick(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.09f, channels: 1);
        canvas.AddNote(new Note(0f, 0.08f, Pitch.Hz(91), 0.8f) { Attack = 0.002f, Decay = 40f, Release = 0.03f, Timbre = Tick });
        return Finish(canvas, ClipLibrary.MissionTick);
    }

    /// <summary>The two-note coin: money is paid.</summary>
    public static AudioClip Coin(int rate)
    {
        var canvas = new ClipCanvas(rate, 0.45f, channels: 1);
        canvas.AddNote(new Note(0f, 0.08f, Pitch.Hz(83), 0.7f) { Attack = 0.002f, Release = 0.015f, Timbre = Hollow });
        canvas.AddNote(new Note(0.07f, 0.37f, Pitch.Hz(88), 0.8f) { Attack = 0.002f, Decay = 7f, Release = 0.12f, Timbre = Hollow });
        return Finish(canvas, ClipLibrary.Coin);
    }

    /// <summary>A rising major arpeggio that settles on its chord: the board is clear.</summary>
    public static AudioClip LevelComplete(int rate)
    {
        var canvas = new ClipCanvas(rate, 2.2f, channels: 1);
        int[] arpeggio = [72, 76, 79, 84];
        for (var i = 0; i < arpeggio.Length; i++)
        {
            canvas.AddNote(new Note(i * 0.12f, 0.9f, Pitch.Hz(arpeggio[i]), 0.6f) { Attack = 0.003f, Decay = 3.5f, Release = 0.25f, Timbre = Bell });
        }

        foreach (var note in arpeggio)
        {
            canvas.AddNote(new Note(0.5f, 1.7f, Pitch.Hz(note), 0.3f) { Attack = 0.03f, Decay = 1.6f, Release = 0.6f, Timbre = Bell });
        }

        return Finish(canvas, ClipLibrary.LevelComplete);
    }

    private static AudioClip Finish(ClipCanvas canvas, string name)
    {
        canvas.Normalize(Peak);
        return canvas.ToClip(name);
    }
}
