using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Mergefall.App;

/// <summary>Writes warnings and errors as single lines to the console's error stream and to the log file.</summary>
internal sealed class LineLogger : ILogger, IDisposable
{
    private readonly TextWriter _console;
    private readonly StreamWriter? _file;

    public LineLogger(TextWriter console, string? logFile)
    {
        _console = console;
        if (logFile is null)
        {
            return;
        }

        try
        {
            _file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _console.WriteLine($"mergefall: warning: the log file {logFile} cannot be written ({ex.Message}); logging to the console only");
        }
    }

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
        _file?.WriteLine($"{DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)} {level} {message}");
    }

    public void Dispose() => _file?.Dispose();
}
