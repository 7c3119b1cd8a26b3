/*
 * Holds one message that ErrorLog keeps in order, with exceptions flattened to text at Error
 * level.
 */
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Hosting;

public readonly record struct LogEntry(LogLevel Level, string Message);
