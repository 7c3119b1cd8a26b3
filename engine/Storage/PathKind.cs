namespace Mergefall.Engine.Storage;

/// <summary>What a path names on the file system, as far as reading or replacing it is concerned.</summary>
public enum PathKind
{
    /// <summary>Nothing is there.</summary>
    Missing,

    RegularFile,

    Directory,

    /// <summary>A symbolic link, when links are not followed.</summary>
    SymbolicLink,

    /// <summary>A named pipe: opening it waits for the other end, reading it waits for a writer.</summary>
    Pipe,

    /// <summary>A character or block device: reading one may never end.</summary>
    Device,

    Socket,
}
