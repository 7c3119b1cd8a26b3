namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>
/// A buffer that notes and noise are mixed into before it becomes an <see cref="AudioClip"/>. A canvas made for
/// a loop wraps: whatever is written past its end continues at its start, so the tail of a note that rings over
/// the loop point is heard at the top of the next pass and the loop joins without a seam.
/// </summary>
public sealed class ClipCanvas
{
    private readonly float[] _samples;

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

    /// <summary>Adds a stereo frame; on a mono canvas the two sides are averaged.</summary>
    public void Mix(int frame, float left, float right)
    {
        if (Loops)
        {
            frame %= FrameCount;
            if (frame < 0)
            {
                frame += FrameCount;
            }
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

    public void AddNote(in Note note)
    {
        if (note.Duration <= 0f || note.Amplitude == 0f || note.Frequency <= 0f)
        {
            return;
        }

        var timbre = note.Timbre ?? Timbre.Sine;
        var startFrame = (int)MathF.Round(note.Start * SampleRate);
        var frames = (int)MathF.Round(note.Duration * SampleRate);
        var attack = MathF.Max(note.Attack, 1f / SampleRate);
        var release = MathF.Min(MathF.Max(note.Release, 1f / SampleRate), note.Duration);

        // Equal-power pan: at the centre both sides get cos(pi/4).
        var angle = (Math.Clamp(note.Pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        var leftGain = MathF.Cos(angle);
        var rightGain = MathF.Sin(angle);
        if (Channels == 1)
        {
            leftGain = rightGain = 1f;
        }

        var glide = note.EndFrequency > 0f ? MathF.Log(note.EndFrequency / note.Frequency) / note.Duration : 0f;
        var partials = timbre.Ratios.Count;
        var phases = new double[partials];
        var dt = 1.0 / SampleRate;
        for (var i = 0; i < frames; i++)
        {
            var t = (float)(i * dt);
            var envelope = Envelope(t, note.Duration, attack, release, note.Decay);
            var frequency = note.Frequency * MathF.Exp(glide * t);
            if (note.VibratoDepth > 0f)
            {
                frequency *= 1f + (note.VibratoDepth * MathF.Sin(2f * MathF.PI * note.VibratoRate * t));
            }

            var value = 0f;
            for (var p = 0; p < partials; p++)
            {
                phases[p] += frequency * timbre.Ratios[p] * dt;
                var partialEnvelope = p == 0 || timbre.PartialDecay == 0f ? 1f : MathF.Exp(-timbre.PartialDecay * p * t);
                value += timbre.Amplitudes[p] * partialEnvelope * MathF.Sin((float)(2.0 * Math.PI * (phases[p] - Math.Floor(phases[p]))));
            }

            value *= note.Amplitude * envelope;
            Mix(startFrame + i, value * leftGain, value * rightGain);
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

    private static float Envelope(float t, float duration, float attack, float release, float decay)
    {
        var level = t < attack ? 0.5f - (0.5f * MathF.Cos(MathF.PI * t / attack)) : 1f;
        if (decay > 0f)
        {
            level *= MathF.Exp(-decay * t);
        }

        var untilEnd = duration - t;
        if (untilEnd < release)
        {
            level *= 0.5f - (0.5f * MathF.Cos(MathF.PI * MathF.Max(untilEnd, 0f) / release));
        }

        return level;
    }
}
