/*
 * Declares the preference store's warnings as partial methods whose bodies the logging source
 * generator writes, matching placeholders to parameters by name whatever their case, so both must
 * be renamed together.
 */
using Microsoft.Extensions.Logging;

namespace Mergefall.Engine.Storage;

/// <summary>What the preference store says of its file, through generated logging methods.</summary>
internal static partial class StoreLogLines
{
    /// <summary>
    /// The keys arrive as one text, so a list like the one PreferenceFileReader.Read fills must be
    /// joined first.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Preference store {Path} holds {Keys} more than once; the last copy of each is used")]
    public static partial void KeysRepeated(ILogger logger, string path, string keys);

    /// <summary>
    /// The reason reads as a bracketed clause, in the form PreferenceFileReader.Read returns, such
    /// as "it is empty".
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Preference store {Path} could not be read ({Reason}); kept as {Aside}, starting from defaults")]
    public static partial void SetAside(ILogger logger, string path, string reason, string aside);

    /// <summary>
    /// Carries both failures, since with the move failed there is no aside path to name.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Preference store {Path} could not be read ({Reason}) nor moved aside ({MoveError}); starting from defaults")]
    public static partial void NotSetAside(ILogger logger, string path, string reason, string moveError);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Preference store {Path} could not be written ({Reason}); changes are kept for this run only")]
    public static partial void NotWritten(ILogger logger, string path, string reason);
}
