using System.Diagnostics.CodeAnalysis;

namespace Mergefall.Game.Board;

/// <summary>List helpers shared by the level and its missions, drawing from one generator for the whole process.</summary>
public static class Extended
{
    /// <summary>The process-wide generator; clock-seeded until <see cref="Reseed"/> makes a run reproducible.</summary>
    [SuppressMessage("Usage", "CA2211:Non-constant fields should not be visible", Justification = "The game's contract names the process-wide generator as this public field.")]
    public static Random rng = new(Environment.TickCount);

    /// <summary>Replaces <see cref="rng"/> by a generator with a fixed seed (the program's <c>--seed</c>).</summary>
    public static void Reseed(int seed) => rng = new Random(seed);

    /// <summary>Fisher–Yates from the end, in place; lists of 0 or 1 elements draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = rng.Next(n);
            n--;
            var value = list[k];
            list[k] = list[n];
            list[n] = value;
        }
    }
}
