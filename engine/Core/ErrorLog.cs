using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Mergefall.Engine.Core;

/// <summary>
/// The error log of a run: errors and warnings are kept in order for tests and tools to read, and passed on to
/// the process logger.
/// </summary>
public sealed class ErrorLog
{
    private readonly List<LogEntry> _entries = [];
    private readonly ILogger _logger;

    public ErrorLog(ILogger? logger = null) => _logger = logger ?? NullLogger.Instance;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int ErrorCount { get; private set; }

    public void Error(string message)
    {
        ErrorCount++;
        _entries.Add(new LogEntry(LogLevel.Error, message));
        LogLines.Error(_logger, message);
    }

    public void Warning(string message)
    {
        _entries.Add(new LogEntry(LogLevel.Warning, message));
        LogLines.Warning(_logger, message);
    }

    public void Exception(Exception exception, string where)
    {
        ErrorCount++;
        var message = $"{where}: {exception.GetType().Name}: {exception.Message}";
        _entries.Add(new LogEntry(LogLevel.Error, message));
        LogLines.Exception(_logger, exception, message);
    }

    public bool Contains(string message)
    {
        foreach (var entry in _entries)
        {
            if (entry.Message == message)
            {
                return true;
            }
        }

        return false;
    }
}
