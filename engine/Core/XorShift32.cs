namespace Mergefall.Engine.Core;

/// <summary>
/// A small seeded xorshift generator for draws that must not touch the game's <see cref="GameRandom"/>: synthesised
/// noise (the same clip on every run) and particle effects (a seeded run stays the same with or without them).
/// </summary>
public struct XorShift32
{
    private uint _state;

    public XorShift32(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A uniform float in [0, 1), from the draw's top 24 bits.</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [-1, 1]: white noise.</summary>
    public float NextSigned() => (NextUInt() * (1f / uint.MaxValue) * 2f) - 1f;
}
