namespace Mergefall.Engine.Audio.Synthesis;

/// <summary>Sine by table lookup with linear interpolation; the error stays below 1e-6, far under 16-bit resolution.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    /// <summary>sin(2π·<paramref name="cycles"/>) for a phase given in cycles, of any sign.</summary>
    public static float Sin(double cycles)
    {
        var position = (cycles - Math.Floor(cycles)) * Size;
        var index = (int)position;
        var fraction = (float)(position - index);
        return Table[index] + (fraction * (Table[index + 1] - Table[index]));
    }

    private static float[] Build()
    {
        var table = new float[Size + 1];
        for (var i = 0; i <= Size; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        }

        return table;
    }
}
