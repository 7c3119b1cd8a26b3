using System.Globalization;
using System.Text;
using Mergefall.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Mergefall.App;

/// <summary>Writes warnings and errors as single lines to the console's error stream and to the log file.</summary>
/// <remarks>
/// The log file is a convenience, never a reason to stop: a line the file refuses (a full disk, a file that went
/// away) is counted, the first refusal is said once on the console, and later lines are still tried, in case the
/// disk has room again. Each line is one unbuffered write, so a failed one leaves nothing behind to retry.
/// </remarks>
internal sealed class LineLogger : ILogger, IDisposable
{
    private readonly TextWriter _console;
    private readonly string? _logFile;
    private FileStream? _file;
    private bool _failureReported;

    public LineLogger(TextWriter console, string? logFile)
    {
        _console = console;
        _logFile = logFile;
        if (logFile is null)
        {
            return;
        }

        // Opening a FIFO waits for a reader: the game would not start.
        if (PathProbe.Probe(logFile, followLinks: true) == PathKind.Pipe)
        {
            _console.WriteLine($"mergefall: warning: the log file {logFile} is {PathProbe.Describe(PathKind.Pipe)}, not a file; logging to the console only");
            return;
        }

        try
        {
            _file = new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"mergefall: warning: the log file {logFile} cannot be written ({ex.Message}); logging to the console only");
        }
    }

    /// <summary>Lines the log file refused.</summary>
    public int FailedWrites { get; private set; }

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel))
        {
            return;
        }

        var level = logLevel >= LogLevel.Error ? "error" : "warning";
        var message = formatter(state, exception);
        _console.WriteLine($"mergefall: {level}: {message}");
        if (_file is null)
        {
            return;
        }

        var line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {level} {message}\n");
        try
        {
            _file.Write(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            FailedWrites++;
            if (!_failureReported)
            {
                _failureReported = true;
                _console.WriteLine($"mergefall: warning: the log file {_logFile} cannot be written ({ex.Message}); the game goes on and logs to the console");
            }
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
