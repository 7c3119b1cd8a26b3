/*
 * Carries one kept ErrorLog line as an immutable value; exceptions arrive already flattened to
 * text, at Error level.
 */
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Core;

public readonly record struct LogEntry(LogLevel Level, string Message);
