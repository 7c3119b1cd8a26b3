using System.Numerics;

namespace Mergefall.Engine.Core;

/// <summary>
/// The uniform random generator shared by everything in one run. Integer ranges exclude their upper bound,
/// float ranges include both ends. A seed makes a run reproducible.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the lower bound when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A uniform float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>A rotation drawn uniformly from all orientations.</summary>
    public Quaternion Rotation()
    {
        // Shoemake's method: uniform over the unit 3-sphere.
        var u1 = _random.NextDouble();
        var u2 = _random.NextDouble() * 2 * Math.PI;
        var u3 = _random.NextDouble() * 2 * Math.PI;
        var a = Math.Sqrt(1 - u1);
        var b = Math.Sqrt(u1);
        return new Quaternion((float)(a * Math.Sin(u2)), (float)(a * Math.Cos(u2)), (float)(b * Math.Sin(u3)), (float)(b * Math.Cos(u3)));
    }
}
