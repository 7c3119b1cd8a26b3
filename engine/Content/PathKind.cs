namespace Mergefall.Engine.Content;

/// <summary>What a path names on the file system, as far as reading or replacing it is concerned.</summary>
public enum PathKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    RegularFile,

    Directory,

    /// <summary>A symbolic link, when links are not followed.</summary>
    SymbolicLink,

    /// <summary>A pipe, a socket or a device: opening one may block, and reading one may never end.</summary>
    Special,
}
