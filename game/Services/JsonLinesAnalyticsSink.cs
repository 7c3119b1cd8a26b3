using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Mergefall.Engine.Core;
using Mergefall.Engine.Storage;

namespace Mergefall.Game.Services;

/// <summary>
/// Records progression events in the player's data folder, one JSON object per line in
/// <see cref="FileName"/>: <c>{"time":"2025-05-01T10:00:00.000Z","status":"start","label":"Level - 1"}</c>.
/// Each event is appended and flushed to disk on its own, so a crash loses nothing already reported. When the
/// folder cannot be written (read-only, full, missing) the first failure is logged and the game goes on; later
/// events are still attempted, quietly, in case the folder comes back.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";

    private readonly ErrorLog _errors;
    private readonly TimeProvider _clock;
    private readonly ArrayBufferWriter<byte> _line = new(256);
    private bool _failureLogged;

    public JsonLinesAnalyticsSink(string dataFolder, ErrorLog errors, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = dataFolder;
        FilePath = Path.Combine(dataFolder, FileName);
        _errors = errors;
        _clock = clock ?? TimeProvider.System;
    }

    public string DataFolder { get; }

    public string FilePath { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Events the file refused.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Makes sure the data folder exists; a failure here is the one logged failure.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogFailure(ex.Message);
        }
    }

    public void SendProgressionEvent(ProgressionStatus status, string progression)
    {
        _line.Clear();
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("status", StatusText(status));
            json.WriteString("label", progression);
            json.WriteEndObject();
        }

        _line.Write("\n"u8);

        // Opening a FIFO waits for a reader, which would stop the game.
        if (PathProbe.Probe(FilePath, followLinks: true) == PathKind.Pipe)
        {
            FailedWrites++;
            LogFailure($"it is {PathProbe.Describe(PathKind.Pipe)}, not a file");
            return;
        }

        try
        {
            // Unbuffered: a refused write leaves nothing for closing or the finalizer to try again.
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            file.Write(_line.WrittenSpan);
            file.Flush(flushToDisk: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedWrites++;
            LogFailure(ex.Message);
        }
    }

    private static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        ProgressionStatus.Fail => "fail",
        _ => throw new ArgumentOutOfRangeException(nameof(status), status, null),
    };

    private void LogFailure(string reason)
    {
        if (_failureLogged)
        {
            return;
        }

        _failureLogged = true;
        _errors.Warning($"Analytics events cannot be written to {FilePath} ({reason}); the game goes on without recording them.");
    }
}
