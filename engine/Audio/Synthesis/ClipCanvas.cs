namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>
/// A buffer that notes and noise are mixed into before it becomes an <see cref="AudioClip"/>. A canvas made for
/// a loop wraps: whatever is written past its end continues at its start, so the tail of a note that rings over
/// the loop point is heard at the top of the next pass and the loop joins without a seam.
/// </summary>
public sealed class ClipCanvas
{
    private float[] _samples;

    public ClipCanvas(int sampleRate, float seconds, int channels = 2, bool loop = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A canvas has one or two channels.");
        }

        SampleRate = sampleRate;
        Channels = channels;
        Loops = loop;
        FrameCount = (int)MathF.Round(seconds * sampleRate);
        _samples = new float[FrameCount * channels];
    }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount { get; }

    public bool Loops { get; }

    public float Seconds => (float)FrameCount / SampleRate;

    /// <summary>
    /// Adds to one channel of a stereo canvas's frame and leaves the other channel's sample untouched, so two threads
    /// can fill the two channels of one canvas at once.
    /// </summary>
    public void MixChannel(int frame, int channel, float value)
    {
        if (Channels != 2 || channel is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only a stereo canvas has a channel 0 and 1.");
        }

        if (Loops)
        {
            frame = Wrap(frame);
        }
        else if ((uint)frame >= (uint)FrameCount)
        {
            return;
        }

        _samples[(frame * 2) + channel] += value;
    }

    /// <summary>Adds a stereo frame; on a mono canvas the two sides are averaged.</summary>
    public void Mix(int frame, float left, float right)
    {
        if (Loops)
        {
            frame = Wrap(frame);
        }
        else if ((uint)frame >= (uint)FrameCount)
        {
            return;
        }

        if (Channels == 2)
        {
            _samples[frame * 2] += left;
            _samples[(frame * 2) + 1] += right;
        }
        else
        {
            _samples[frame] += 0.5f * (left + right);
        }
    }

    /// <summary>
    /// Mixes in a note: every partial of its timbre decaying on its own, the level shaped by smooth attack and release
    /// edges, panned at equal power. A steady note is computed by turning phasors; a gliding or wavering one by phase.
    /// </summary>
    public void AddNote(in Note note)
    {
        if (note.Duration <= 0f || note.Amplitude == 0f || note.Frequency <= 0f)
        {
            return;
        }

        var timbre = note.Timbre ?? Timbre.Sine;
        var frames = (int)MathF.Round(note.Duration * SampleRate);
        var attackFrames = MathF.Max(note.Attack, 1f / SampleRate) * SampleRate;
        var releaseFrames = MathF.Min(MathF.Max(note.Release, 1f / SampleRate), note.Duration) * SampleRate;
        var (leftGain, rightGain) = PanGains(note.Pan);
        var glide = note.EndFrequency > 0f ? Math.Log(note.EndFrequency / note.Frequency) / note.Duration : 0.0;
        var steady = glide == 0.0 && note.VibratoDepth <= 0f;

        var partials = timbre.Ratios.Count;
        var bank = new PartialBank(
            stackalloc double[partials],
            stackalloc double[partials],
            stackalloc float[partials],
            stackalloc float[partials],
            stackalloc double[partials],
            stackalloc double[partials],
            stackalloc double[partials],
            stackalloc double[partials]);
        var dt = 1.0 / SampleRate;
        bank.Prepare(note, timbre, dt);

        var frame = (int)MathF.Round(note.Start * SampleRate);
        if (Loops)
        {
            frame = Wrap(frame);
        }

        for (var i = 0; i < frames; i++)
        {
            var value = steady ? bank.NextSteady() : bank.NextGliding(GlidingFrequency(note, glide, i, dt));
            value *= note.Amplitude * Edge(i, frames, attackFrames, releaseFrames);
            AddAt(frame, value, leftGain, rightGain);
            if (++frame == FrameCount && Loops)
            {
                frame = 0;
            }
        }
    }

    /// <summary>Equal-power pan (at the centre both sides get cos(pi/4)); a mono canvas takes the note at full level.</summary>
    private (float Left, float Right) PanGains(float pan)
    {
        if (Channels == 1)
        {
            return (1f, 1f);
        }

        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>The note's frequency at frame <paramref name="i"/> of it, gliding exponentially and with vibrato.</summary>
    /// <remarks>The products are written in the order the clips were first made with, which the cached clips depend on.</remarks>
    private static double GlidingFrequency(in Note note, double glide, int i, double dt)
    {
        var frequency = glide == 0.0 ? note.Frequency : note.Frequency * Math.Exp(glide * i * dt);
        if (note.VibratoDepth > 0f)
        {
            frequency *= 1f + (note.VibratoDepth * SineTable.Sin(note.VibratoRate * i * dt));
        }

        return frequency;
    }

    /// <summary>Smoothstep edges at both ends of a note: the level and its slope start and end at zero.</summary>
    private static float Edge(int i, int frames, float attackFrames, float releaseFrames)
    {
        var edge = 1f;
        if (i < attackFrames)
        {
            edge = Smooth(i / attackFrames);
        }

        var untilEnd = frames - i;
        if (untilEnd < releaseFrames)
        {
            edge *= Smooth(untilEnd / releaseFrames);
        }

        return edge;
    }

    /// <summary>Adds a note's sample to a frame inside the canvas; frames outside it (a one-shot's overhang) are dropped.</summary>
    private void AddAt(int frame, float value, float leftGain, float rightGain)
    {
        if (frame < 0 || frame >= FrameCount)
        {
            return;
        }

        if (Channels == 2)
        {
            _samples[2 * frame] += value * leftGain;
            _samples[(2 * frame) + 1] += value * rightGain;
        }
        else
        {
            _samples[frame] += value;
        }
    }

    /// <summary>A frame of a looping canvas taken round into it.</summary>
    private int Wrap(int frame)
    {
        frame %= FrameCount;
        return frame < 0 ? frame + FrameCount : frame;
    }

    private static float Smooth(float x) => x * x * (3f - (2f * x));

    /// <summary>Adds another canvas of the same shape sample by sample (parts rendered on other threads, say).</summary>
    public void MixFrom(ClipCanvas other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate || other.Channels != Channels || other.FrameCount != FrameCount)
        {
            throw new ArgumentException("Only canvases of the same rate, channels and length can be mixed.", nameof(other));
        }

        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] += other._samples[i];
        }
    }

    /// <summary>Scales the canvas so its loudest sample has magnitude <paramref name="peak"/>; a silent canvas stays silent.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var sample in _samples)
        {
            max = MathF.Max(max, MathF.Abs(sample));
        }

        if (max == 0f)
        {
            return;
        }

        var scale = peak / max;
        for (var i = 0; i < _samples.Length; i++)
        {
            _samples[i] *= scale;
        }
    }

    /// <summary>Makes the clip; the canvas is copied, so it can be reused.</summary>
    public AudioClip ToClip(string name) => new(name, (float[])_samples.Clone(), SampleRate, Channels);

    /// <summary>
    /// Makes the clip from the canvas's own samples, without a copy (a loop's is megabytes): the canvas is empty
    /// afterwards, and anything written to it fails.
    /// </summary>
    public AudioClip TakeClip(string name)
    {
        var samples = _samples;
        _samples = [];
        return new AudioClip(name, samples, SampleRate, Channels);
    }

    /// <summary>Sets every sample back to silence, so the canvas can take another part.</summary>
    public void Clear() => Array.Clear(_samples);
}
