namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>
/// The running state of a note's partials while <see cref="ClipCanvas.AddNote"/> renders it, on the stack: each
/// partial's level and its decay per frame, and either its phase (gliding notes) or a phasor turned by a fixed angle
/// per frame (steady notes, which then need no sine per sample at all).
/// </summary>
internal readonly ref struct PartialBank
{
    private readonly Span<double> _phases;
    private readonly Span<double> _ratios;
    private readonly Span<float> _levels;
    private readonly Span<float> _steps;
    private readonly Span<double> _cosines;
    private readonly Span<double> _sines;
    private readonly Span<double> _turnCos;
    private readonly Span<double> _turnSin;

    /// <summary>Takes eight spans of the timbre's partial count, all zero (fresh stack memory).</summary>
    public PartialBank(Span<double> phases, Span<double> ratios, Span<float> levels, Span<float> steps, Span<double> cosines, Span<double> sines, Span<double> turnCos, Span<double> turnSin)
    {
        _phases = phases;
        _ratios = ratios;
        _levels = levels;
        _steps = steps;
        _cosines = cosines;
        _sines = sines;
        _turnCos = turnCos;
        _turnSin = turnSin;
    }

    /// <summary>Sets each partial's start: its ratio per frame of <paramref name="dt"/>, level, decay and phasor turn.</summary>
    public void Prepare(in Note note, Timbre timbre, double dt)
    {
        for (var p = 0; p < _levels.Length; p++)
        {
            _ratios[p] = timbre.Ratios[p] * dt;
            _levels[p] = timbre.Amplitudes[p];
            _steps[p] = (float)Math.Exp(-((note.Decay + (timbre.PartialDecay * p)) * dt));
            var turn = 2 * Math.PI * note.Frequency * _ratios[p];
            _cosines[p] = 1;
            _turnCos[p] = Math.Cos(turn);
            _turnSin[p] = Math.Sin(turn);
        }
    }

    /// <summary>The next sample of a steady note: every phasor turned once, the partials summed, their levels decayed.</summary>
    public float NextSteady()
    {
        var value = 0f;
        for (var p = 0; p < _levels.Length; p++)
        {
            var c = _cosines[p];
            var sn = _sines[p];
            _cosines[p] = (c * _turnCos[p]) - (sn * _turnSin[p]);
            _sines[p] = (sn * _turnCos[p]) + (c * _turnSin[p]);
            value += _levels[p] * (float)_sines[p];
            _levels[p] *= _steps[p];
        }

        return value;
    }

    /// <summary>The next sample of a note now at <paramref name="frequency"/>: every phase advanced by it, the partials summed.</summary>
    public float NextGliding(double frequency)
    {
        var value = 0f;
        for (var p = 0; p < _levels.Length; p++)
        {
            _phases[p] += frequency * _ratios[p];
            value += _levels[p] * SineTable.Sin(_phases[p]);
            _levels[p] *= _steps[p];
        }

        return value;
    }
}
