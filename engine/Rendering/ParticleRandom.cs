using System.Numerics;
using Mergefall.Engine.Core;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// A small generator for particle draws, so that visual effects never consume draws from the game's own
/// seeded generator (a seeded run stays the same with or without effects).
/// </summary>
internal struct ParticleRandom
{
    private XorShift32 _generator;

    public ParticleRandom(uint seed) => _generator = new XorShift32(seed);

    /// <summary>A uniform float in [0, 1).</summary>
    public float Next() => _generator.NextUnit();

    public float Range(float min, float max) => min + ((max - min) * Next());

    /// <summary>A unit vector, uniform over the sphere, or over the cap within <paramref name="maxAngle"/> radians of +y.</summary>
    public Vector3 Direction(float maxAngle)
    {
        var minCos = MathF.Cos(Math.Clamp(maxAngle, 0f, MathF.PI));
        var y = minCos + ((1f - minCos) * Next());
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        var (sin, cos) = MathF.SinCos(MathF.Tau * Next());
        return new Vector3(ring * cos, y, ring * sin);
    }
}
