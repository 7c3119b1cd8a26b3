namespace Mergefall.Engine.Content;

/// <summary>
/// How strictly a reader takes the text of a JSON file beyond what every reader refuses (invalid UTF-8, an escaped
/// half of a surrogate pair): whether comments and trailing commas are allowed, and whether a key given twice in
/// one object refuses the file or is only a warning.
/// </summary>
public sealed record JsonSyntax
{
    /// <summary>Files people write by hand: content and enum assets. Comments and trailing commas are fine; a key given twice is not.</summary>
    public static JsonSyntax Authored { get; } = new() { Comments = true, TrailingCommas = true, ParserWords = true };

    /// <summary>
    /// Files the program writes itself: the preferences and the records in them. Nothing beyond plain JSON; a key
    /// given twice is a warning and its last copy is read, as it always was; a syntax error is named by its place.
    /// </summary>
    public static JsonSyntax Stored { get; } = new() { RepeatedKeysWarned = true };

    public bool Comments { get; init; }

    public bool TrailingCommas { get; init; }

    /// <summary>A key given twice in one object is a warning (the last copy is read) instead of an error.</summary>
    public bool RepeatedKeysWarned { get; init; }

    /// <summary>A syntax error quotes the parser's complaint, which helps an author; else it is named by its place only.</summary>
    public bool ParserWords { get; init; }
}
