using Mergefall.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mergefall.Engine.Raylib.Audio;

/// <summary>
/// A looping voice: a raylib audio stream refilled from the clip's own samples, read round and round from a cursor,
/// so the loop joins sample for sample and the samples are never copied whole (a clip of the music holds megabytes,
/// and the clip stays the one copy, which any device that plays it again reads).
/// </summary>
/// <remarks>
/// The stream holds two halves of <see cref="RaylibAudioDevice.StreamBufferFrames"/> frames each (the device sets
/// that size for every stream before it opens one): <see cref="Refill"/> fills each half that the audio thread has
/// played, a whole half at a time, through a scratch buffer the device's loops share, so nothing is allocated per frame.
/// </remarks>
internal sealed unsafe class LoopStream
{
    private readonly AudioClip _clip;
    private readonly float[] _scratch;
    private int _cursor;

    /// <param name="clip">The clip played round and round.</param>
    /// <param name="scratch">At least <see cref="RaylibAudioDevice.StreamBufferFrames"/> stereo frames, shared by the device's loops.</param>
    public LoopStream(AudioClip clip, float[] scratch)
    {
        _clip = clip;
        _scratch = scratch;
        Stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, (uint)clip.Channels);
    }

    public AudioStream Stream { get; }

    /// <summary>Plays the loop from its start.</summary>
    public void Restart()
    {
        Stop();
        RL.PlayAudioStream(Stream);
        Refill();
    }

    /// <summary>Stops the stream and rewinds the loop to its start.</summary>
    public void Stop()
    {
        RL.StopAudioStream(Stream);
        _cursor = 0;
    }

    /// <summary>Fills the halves of the stream's buffer that have been played with the loop's next frames.</summary>
    public void Refill()
    {
        var frames = RaylibAudioDevice.StreamBufferFrames;
        var into = _scratch.AsSpan(0, frames * _clip.Channels);
        for (var half = 0; half < 2 && RL.IsAudioStreamProcessed(Stream); half++)
        {
            _cursor = ReadLooped(_clip.Samples.Span, _clip.Channels, _cursor, into);
            fixed (float* data = into)
            {
                RL.UpdateAudioStream(Stream, data, frames);
            }
        }
    }

    public void Unload()
    {
        RL.StopAudioStream(Stream);
        RL.UnloadAudioStream(Stream);
    }

    /// <summary>
    /// Copies the frames of <paramref name="samples"/> from frame <paramref name="cursor"/> on into
    /// <paramref name="into"/>, going on from the first frame each time the end is reached; returns the frame to go on
    /// from. A clip without frames gives silence.
    /// </summary>
    internal static int ReadLooped(ReadOnlySpan<float> samples, int channels, int cursor, Span<float> into)
    {
        if (samples.IsEmpty)
        {
            into.Clear();
            return 0;
        }

        var at = cursor * channels;
        var written = 0;
        while (written < into.Length)
        {
            var run = Math.Min(samples.Length - at, into.Length - written);
            samples.Slice(at, run).CopyTo(into[written..]);
            written += run;
            at += run;
            if (at == samples.Length)
            {
                at = 0;
            }
        }

        return at / channels;
    }
}
