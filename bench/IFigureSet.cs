namespace Mergefall.Bench;

/// <summary>
/// A group of measured figures. Every implementation in this assembly is found and run by the harness, which
/// prints each figure as a "name: value" line. Ratios are measured within one run so machines compare fairly.
/// </summary>
public interface IFigureSet
{
    /// <summary>A short name used to pick sets on the command line.</summary>
    string Name { get; }

    IEnumerable<(string Name, double Value)> Measure();
}
