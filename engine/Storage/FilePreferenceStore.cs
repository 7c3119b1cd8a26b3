using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Mergefall.Engine.Storage;

/// <summary>
/// A preference store kept in one JSON file (an object of texts by key). Reads and changes work on memory; a change
/// hands the file to a writer on the thread pool, so the caller never waits for the disk. The writer writes only the
/// newest state: changes that arrive while a write is in flight are written together by the next one, and each write
/// copies the values as they are when it starts, so a newer state is never overwritten by an older one. Every write
/// is atomic: the content goes to a temporary file in the same folder, is flushed to disk and renamed over the old
/// file, so a crash at any moment leaves either the old file or the new one.
/// </summary>
/// <remarks>
/// A file that cannot be read (not JSON, not an object of texts, not a regular file, larger than
/// <see cref="MaxFileBytes"/>) is moved aside whole under a new name (nothing is lost), logged in one warning, and
/// the store starts empty; a key given twice is one warning, and its last copy is used. A store file that is a
/// symbolic link stays one: writes replace the file it names. A failed write is logged once and the values stay
/// in memory, so the game goes on. <see cref="Flush"/>
/// waits until the file holds every change made so far; <see cref="Dispose"/> does the same at exit, and a change
/// made after it is written on the caller's thread, since nothing would wait for a writer then.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>The largest store file read; a larger one is set aside as a damaged one is.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;
    private const string TempMarker = ".tmp-";

    // The caller's values and the writer's state, all guarded by _gate. _changes counts changes to _values,
    // _handled the changes the last finished write covered; a writer runs while they differ.
    private readonly object _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private long _changes;
    private long _handled;
    private bool _writing;
    private bool _disposed;

    // The writer's copy of the values, touched only by the one write in flight, kept to spare an allocation per write.
    private readonly Dictionary<string, string> _snapshot = new(StringComparer.Ordinal);
    private readonly Writer _writer;
    private readonly Action<string>? _beforeRename;
    private readonly ILogger _logger;
    private bool _writeFailureLogged;

    public FilePreferenceStore(string path, ILogger? logger = null)
        : this(path, logger, beforeRename: null)
    {
    }

    /// <param name="beforeRename">Called on the writer's thread with the temporary file's path once it is on disk,
    /// before it replaces the store file: where a test holds a write in flight or a process is killed mid-write.</param>
    internal FilePreferenceStore(string path, ILogger? logger, Action<string>? beforeRename)
    {
        FilePath = Path.GetFullPath(path);
        _logger = logger ?? NullLogger.Instance;
        _beforeRename = beforeRename;
        _writer = new Writer(this);
        RemoveStaleTempFiles();
        ReadFile();
    }

    /// <summary>Opens the store file in <paramref name="folder"/>, creating the folder when needed.</summary>
    public static FilePreferenceStore OpenInFolder(string folder, ILogger? logger = null) =>
        new(Path.Combine(folder, DefaultFileName), logger);

    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved at open; null when the file was fine or absent.</summary>
    public string? SetAsidePath { get; private set; }

    public string GetString(string key)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var value) ? value : string.Empty;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        bool writeHere;
        lock (_gate)
        {
            _values[key] = value;
            writeHere = Changed();
        }

        if (writeHere)
        {
            WriteNewest();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        bool writeHere;
        lock (_gate)
        {
            if (!_values.Remove(key))
            {
                return;
            }

            writeHere = Changed();
        }

        if (writeHere)
        {
            WriteNewest();
        }
    }

    /// <summary>Waits until the file holds every change made before this call (or its write has failed and been logged).</summary>
    public void Flush()
    {
        lock (_gate)
        {
            while (_writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Writes the last changes and waits for them, so closing the game loses nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
        }

        Flush();
    }

    /// <summary>Counts a change under the gate and starts a writer when none runs; true when the caller must write itself.</summary>
    private bool Changed()
    {
        _changes++;
        if (_writing)
        {
            return false;
        }

        _writing = true;
        if (_disposed)
        {
            return true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(_writer, preferLocal: false);
        return false;
    }

    /// <summary>Writes until the file has caught up with the changes, then lets waiting flushes go.</summary>
    private void WriteNewest()
    {
        while (true)
        {
            long covers;
            lock (_gate)
            {
                if (_handled == _changes)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                covers = _changes;
                _snapshot.Clear();
                foreach (var (key, value) in _values)
                {
                    _snapshot[key] = value;
                }
            }

            Write(_snapshot);
            lock (_gate)
            {
                _handled = covers;
            }
        }
    }

    private void ReadFile()
    {
        // A link to where no file is yet names where the first save makes one, as a missing file does.
        var kind = PathProbe.Probe(FilePath, followLinks: true);
        if (kind == PathKind.Missing)
        {
            return;
        }

        // Reading a FIFO waits for a writer that never comes, and a device may never end: only a regular file is read.
        if (kind != PathKind.RegularFile)
        {
            SetAside($"it is {PathProbe.Describe(kind)}, not a regular file");
            return;
        }

        try
        {
            // The game's own file holds a few short texts; one this large is damaged, and reading it whole would
            // take memory by the gigabyte at every start.
            var length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes)
            {
                SetAside(string.Create(CultureInfo.InvariantCulture, $"it is {length / (1024 * 1024)} MB, larger than the {MaxFileBytes / (1024 * 1024)} MB a store file may be"));
                return;
            }

            var repeated = new List<string>();
            if (PreferenceFileReader.Read(File.ReadAllBytes(FilePath), _values, repeated) is { } problem)
            {
                _values.Clear();
                SetAside(problem);
                return;
            }

            if (repeated.Count > 0)
            {
                StoreLogLines.KeysRepeated(_logger, FilePath, string.Join(", ", repeated.Select(key => $"\"{PreferenceFileReader.Shorten(key)}\"")));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            SetAside(ex.Message);
        }
    }

    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.unreadable-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{FilePath}.unreadable-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, target);
            SetAsidePath = target;
            StoreLogLines.SetAside(_logger, FilePath, reason, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            StoreLogLines.NotSetAside(_logger, FilePath, reason, ex.Message);
        }
    }

    private void Write(Dictionary<string, string> values)
    {
        string? temp = null;
        try
        {
            // A store file that is a link is the player's choice of where it lives: the file it names is replaced,
            // never the link.
            var target = WriteTarget();
            var folder = Path.GetDirectoryName(target)!;
            temp = $"{target}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values);
                stream.Flush(flushToDisk: true);
            }

            _beforeRename?.Invoke(temp);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception ex)
        {
            // Nobody up the writer's thread could handle a fault, and an escaped one would end the process: any
            // failure counts as a failed write, the values stay in memory and the next change tries again.
            if (temp is not null)
            {
                TryDelete(temp);
            }

            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                StoreLogLines.NotWritten(_logger, FilePath, ex.Message);
            }
        }
    }

    /// <summary>The file a write replaces: the store file, or the file its link names (a link to a link followed to the end).</summary>
    private string WriteTarget()
    {
        if (PathProbe.Probe(FilePath, followLinks: false) != PathKind.SymbolicLink)
        {
            return FilePath;
        }

        // A dangling link names where the file is to be made.
        var final = File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName ?? FilePath;
        return Path.GetFullPath(final, Path.GetDirectoryName(FilePath)!);
    }

    // A writer killed between creating its temporary file and the rename leaves that file behind.
    private void RemoveStaleTempFiles()
    {
        string target;
        try
        {
            target = WriteTarget();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        var folder = Path.GetDirectoryName(target)!;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var stale in Directory.EnumerateFiles(folder, Path.GetFileName(target) + TempMarker + "*"))
        {
            TryDelete(stale);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next open to sweep.
        }
    }

    /// <summary>The thread-pool item that runs the store's writes, one object for the store's lifetime.</summary>
    private sealed class Writer(FilePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteNewest();
    }
}
