namespace Mergefall.Game.Tutorials.Trajectories;

/// <summary>What a path names, as far as reading and replacing a file is concerned.</summary>
public enum FileKind
{
    Missing = 0,
    Regular = 1,
    Directory = 2,
    SymbolicLink = 3,

    /// <summary>A device, a named pipe or a socket: opening one can block or never end.</summary>
    Special = 4,
}
