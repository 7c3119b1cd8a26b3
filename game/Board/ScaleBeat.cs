using System.Numerics;

namespace Mergefall.Game.Board;

/// <summary>
/// A change of one thing's size over time that leaves its physics alone (a collider keeps the size it was built
/// with) and puts the size back exactly when it ends or is stopped. It is advanced by its owner's frame, so it
/// makes nothing per frame and ends with no callback.
/// </summary>
public sealed class ScaleBeat
{
    public const float PulseSeconds = 0.8f;
    public const float PulseSwell = 0.16f;
    public const float JiggleSeconds = 0.45f;
    public const float JiggleStrength = 0.2f;
    private const float JiggleWobbles = 3f;

    private readonly ScaleBeatKind _kind;
    private Vector3 _base;
    private float _elapsed;

    public ScaleBeat(ScaleBeatKind kind) => _kind = kind;

    /// <summary>The thing it plays on; null when it is not playing.</summary>
    public Thing? Target { get; private set; }

    public bool IsPlaying => Target is not null;

    /// <summary>Starts on <paramref name="thing"/> from its present size, first ending any beat still playing.</summary>
    public void Play(Thing thing)
    {
        Stop();
        Target = thing;
        _base = thing.Transform.LocalScale;
        _elapsed = 0f;
    }

    public void Advance(float seconds)
    {
        if (Target is null)
        {
            return;
        }

        if (Target.IsDestroyed)
        {
            Target = null;
            return;
        }

        _elapsed += seconds;
        if (_kind == ScaleBeatKind.Jiggle && _elapsed >= JiggleSeconds)
        {
            Stop();
            return;
        }

        Target.Transform.LocalScale = _base * Factor(_kind, _elapsed);
    }

    /// <summary>Puts the thing back at the size it had when the beat began.</summary>
    public void Stop()
    {
        if (Target is { IsDestroyed: false } thing)
        {
            thing.Transform.LocalScale = _base;
        }

        Target = null;
    }

    /// <summary>The factor on each axis of the size, <paramref name="seconds"/> into a beat.</summary>
    public static Vector3 Factor(ScaleBeatKind kind, float seconds)
    {
        if (kind == ScaleBeatKind.Pulse)
        {
            var swell = PulseSwell * 0.5f * (1f - MathF.Cos(MathF.Tau * seconds / PulseSeconds));
            return new Vector3(1f + swell);
        }

        // Wider and flatter, then narrower and taller, fading out by the end.
        var left = MathF.Max(0f, 1f - (seconds / JiggleSeconds));
        var wobble = JiggleStrength * left * left * MathF.Sin(MathF.Tau * JiggleWobbles * seconds / JiggleSeconds);
        return new Vector3(1f + wobble, 1f - wobble, 1f + wobble);
    }
}
