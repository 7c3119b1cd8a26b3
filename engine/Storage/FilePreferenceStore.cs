using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Mergefall.Engine.Storage;

/// <summary>
/// A preference store kept in one JSON file (an object of texts by key). Every change rewrites the file
/// atomically: the new content goes to a temporary file in the same folder, is flushed to disk and renamed over
/// the old file, so a crash at any moment leaves either the old file or the new one.
/// </summary>
/// <remarks>
/// A file that cannot be read is moved aside under a new name (nothing is lost), logged, and the store starts
/// empty. A failed write is logged and the values stay in memory, so the game goes on.
/// </remarks>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string DefaultFileName = "preferences.json";
    private const string TempMarker = ".tmp-";

    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILogger _logger;
    private bool _writeFailureLogged;

    public FilePreferenceStore(string path, ILogger? logger = null)
    {
        FilePath = Path.GetFullPath(path);
        _logger = logger ?? NullLogger.Instance;
        RemoveStaleTempFiles();
        ReadFile();
    }

    /// <summary>Opens the store file in <paramref name="folder"/>, creating the folder when needed.</summary>
    public static FilePreferenceStore OpenInFolder(string folder, ILogger? logger = null) =>
        new(Path.Combine(folder, DefaultFileName), logger);

    public string FilePath { get; }

    /// <summary>Where an unreadable store file was moved at open; null when the file was fine or absent.</summary>
    public string? SetAsidePath { get; private set; }

    public string GetString(string key) => _values.TryGetValue(key, out var value) ? value : string.Empty;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
        Write();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Write();
        }
    }

    private void ReadFile()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        // Reading a FIFO waits for a writer that never comes, and a device may never end: only a regular file is read.
        var kind = PathProbe.Probe(FilePath, followLinks: true);
        if (kind is not (PathKind.RegularFile or PathKind.Missing))
        {
            SetAside($"it is {PathProbe.Describe(kind)}, not a regular file");
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(bytes)
                ?? throw new JsonException("the file holds null instead of an object");
            foreach (var (key, value) in parsed)
            {
                _values[key] = value ?? throw new JsonException($"the value of \"{key}\" is null");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or ArgumentException)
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
            _logger.LogWarning("Preference store {Path} could not be read ({Reason}); kept as {Aside}, starting from defaults", FilePath, reason, target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("Preference store {Path} could not be read ({Reason}) nor moved aside ({MoveError}); starting from defaults", FilePath, reason, ex.Message);
        }
    }

    private void Write()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var temp = $"{FilePath}{TempMarker}{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, _values);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_writeFailureLogged)
            {
                _writeFailureLogged = true;
                _logger.LogWarning("Preference store {Path} could not be written ({Reason}); changes are kept for this run only", FilePath, ex.Message);
            }
        }
    }

    // A writer killed between creating its temporary file and the rename leaves that file behind.
    private void RemoveStaleTempFiles()
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var stale in Directory.EnumerateFiles(folder, Path.GetFileName(FilePath) + TempMarker + "*"))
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
}
