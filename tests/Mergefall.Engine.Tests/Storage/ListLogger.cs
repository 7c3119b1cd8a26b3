/*
 * Formats each message as it is logged and keeps it with its level in call order, ignoring scopes.
 */
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Tests.Storage;

/// <summary>Keeps formatted log messages so tests can see what was reported.</summary>
internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Message)> Entries { get; } = [];

    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    /// <summary>
    /// Callers that ask before logging are never turned away, whatever the level.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    /// <summary>
    /// An exception is kept only as far as the formatter puts it into the text.
    /// </summary>
    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        Entries.Add((logLevel, formatter(state, exception)));
}
