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

        var glide = note.EndFrequency > 0f ? Math.Log(note.EndFrequency / note.Frequency) / note.Duration : 0.0;
        var steady = glide == 0.0 && note.VibratoDepth <= 0f;
        var partials = timbre.Ratios.Count;
        Span<double> phases = stackalloc double[partials];
        Span<double> ratios = stackalloc double[partials];
        Span<float> partialLevels = stackalloc float[partials];
        Span<float> partialSteps = stackalloc float[partials];

        // A steady tone turns a phasor (cos, sin) by a fixed angle per frame: no sine per sample at all.
        Span<double> cosines = stackalloc double[partials];
        Span<double> sines = stackalloc double[partials];
        Span<double> turnCos = stackalloc double[partials];
        Span<double> turnSin = stackalloc double[partials];
        var dt = 1.0 / SampleRate;
        for (var p = 0; p < partials; p++)
        {
            ratios[p] = timbre.Ratios[p] * dt;
            partialLevels[p] = timbre.Amplitudes[p];
            partialSteps[p] = (float)Math.Exp(-((note.Decay + (timbre.PartialDecay * p)) * dt));
            var turn = 2 * Math.PI * note.Frequency * ratios[p];
            cosines[p] = 1;
            turnCos[p] = Math.Cos(turn);
            turnSin[p] = Math.Sin(turn);
        }

        var attackFrames = attack * SampleRate;
        var releaseFrames = release * SampleRate;
        var stereo = Channels == 2;
        var frame = startFrame;
        if (Loops)
        {
            frame %= FrameCount;
            if (frame < 0)
            {
                frame += FrameCount;
            }
        }

        for (var i = 0; i < frames; i++)
        {
            var value = 0f;
            if (steady)
            {
                for (var p = 0; p < partials; p++)
                {
                    var c = cosines[p];
                    var sn = sines[p];
                    cosines[p] = (c * turnCos[p]) - (sn * turnSin[p]);
                    sines[p] = (sn * turnCos[p]) + (c * turnSin[p]);
                    value += partialLevels[p] * (float)sines[p];
                    partialLevels[p] *= partialSteps[p];
                }
            }
            else
            {
                var frequency = glide == 0.0 ? note.Frequency : note.Frequency * Math.Exp(glide * i * dt);
                if (note.VibratoDepth > 0f)
                {
                    frequency *= 1f + (note.VibratoDepth * SineTable.Sin(note.VibratoRate * i * dt));
                }

                for (var p = 0; p < partials; p++)
                {
                    phases[p] += frequency * ratios[p];
                    value += partialLevels[p] * SineTable.Sin(phases[p]);
                    partialLevels[p] *= partialSteps[p];
                }
            }

            // Smoothstep edges: the level and its slope start and end at zero.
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

            value *= note.Amplitude * edge;
            if (frame >= 0 && frame < FrameCount)
            {
                if (stereo)
                {
                    _samples[2 * frame] += value * leftGain;
                    _samples[(2 * frame) + 1] += value * rightGain;
                }
                else
                {
                    _samples[frame] += value;
                }
            }

            if (++frame == FrameCount && Loops)
            {
                frame = 0;
            }
        }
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
}
