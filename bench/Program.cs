using System.Globalization;
using BenchmarkDotNet.Running;

namespace Mergefall.Bench;

/// <summary>
/// Prints "name: value" figures from every <see cref="IFigureSet"/>, or only the sets named on the command line.
/// <c>--bdn</c> hands the remaining arguments to BenchmarkDotNet for the micro-benchmarks.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }

        var sets = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IFigureSet).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IFigureSet)Activator.CreateInstance(t)!)
            .Where(s => args.Length == 0 || args.Contains(s.Name, StringComparer.OrdinalIgnoreCase))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (sets.Count == 0)
        {
            Console.Error.WriteLine($"no figure set matches: {string.Join(' ', args)}");
            return 2;
        }

        // One connection for the whole run, so the display never sees its last client leave between two windows.
        using var display = Rendering.DisplayHold.Open();
        foreach (var set in sets)
        {
            foreach (var (name, value) in set.Measure())
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.####}"));
            }
        }

        return 0;
    }
}
