namespace Mergefall.Engine.Storage;

/// <summary>What a path names, after following symbolic links.</summary>
public enum FileKind
{
    /// <summary>The system could not tell (not Linux, or a kernel without the call).</summary>
    Unknown,
    Missing,
    Regular,
    Directory,

    /// <summary>A named pipe: opening it waits for the other end, reading it waits for a writer.</summary>
    Fifo,
    CharacterDevice,
    BlockDevice,
    Socket,
}
