namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>White noise in [-1, 1] from a seeded xorshift generator, so generated clips are the same on every run.</summary>
public struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x * (1f / uint.MaxValue) * 2f) - 1f;
    }
}
