namespace Mergefall.Engine.Storage;

/// <summary>
/// One run per data folder: an exclusive lock on a file the application names in the folder, held for the run. The lock
/// belongs to the open file, so the system lets go of it when the process ends however it ends: a crashed or
/// killed run leaves the file behind but never a stuck lock, which a PID file alone would.
/// </summary>
/// <remarks>
/// .NET takes the lock (flock on Linux) for a file opened with <see cref="FileShare.None"/>; setting
/// DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns that off, and with it this check.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    // The errors an exclusive open gets when another open file holds the lock: EWOULDBLOCK on Linux and macOS,
    // a sharing or lock violation on Windows.
    private static readonly int[] HeldErrors = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock, or says why not.</summary>
    /// <param name="folder">The data folder; it must exist.</param>
    /// <param name="fileName">The lock file's name in the folder.</param>
    /// <param name="heldElsewhere">True when another run (another process, or another lock in this one) holds it.</param>
    /// <param name="problem">Why the lock could not be taken, when it was not.</param>
    public static DataFolderLock? TryAcquire(string folder, string fileName, out bool heldElsewhere, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        var path = Path.Combine(Path.GetFullPath(folder), fileName);
        heldElsewhere = false;
        problem = null;
        if (PathProbe.Probe(path, followLinks: true) is not (PathKind.RegularFile or PathKind.Missing) and var kind)
        {
            problem = $"{path} is {PathProbe.Describe(kind)}, not a file";
            return null;
        }

        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
        }
        catch (IOException ex) when (Array.IndexOf(HeldErrors, ex.HResult) >= 0)
        {
            heldElsewhere = true;
            problem = $"{path} is locked by another run";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
