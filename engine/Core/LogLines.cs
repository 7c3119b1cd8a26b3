using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Core;

/// <summary>The error log's lines, written through generated logging methods that box and parse nothing per call.</summary>
internal static partial class LogLines
{
    [LoggerMessage(Level = LogLevel.Error, Message = "{Message}")]
    public static partial void Error(ILogger logger, string message);

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Message}")]
    public static partial void Warning(ILogger logger, string message);

    [LoggerMessage(Level = LogLevel.Error, Message = "{Message}")]
    public static partial void Exception(ILogger logger, Exception exception, string message);
}
