using System.Globalization;
using System.Text;
using Mergefall.Engine.Content;

namespace Mergefall.Tools.Enums;

/// <summary>
/// Which texts the generator may write as a type or member name: exactly those the C# compiler takes as one
/// identifier, and no keyword of any kind without "@". A type name is also a file name, so this is what keeps a
/// file inside the asset's folder, and its length what keeps the file name one the file system takes.
/// </summary>
public static class EnumNames
{
    /// <summary>The enumeration's own value field; the compiler refuses a member of this name.</summary>
    public const string ReservedMember = "value__";

    /// <summary>The longest type name whose file ("Name.cs") most file systems take, in bytes of UTF-8.</summary>
    public const int MaxTypeNameBytes = 252;

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const",
        "continue", "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern",
        "false", "finally", "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface",
        "internal", "is", "lock", "long", "namespace", "new", "null", "object", "operator", "out", "override",
        "params", "private", "protected", "public", "readonly", "ref", "return", "sbyte", "sealed", "short",
        "sizeof", "stackalloc", "static", "string", "struct", "switch", "this", "throw", "true", "try", "typeof",
        "uint", "ulong", "unchecked", "unsafe", "ushort", "using", "virtual", "void", "volatile", "while",

        // Not in the language's list, but the compiler's keywords all the same.
        "__arglist", "__makeref", "__reftype", "__refvalue",
    };

    /// <summary>
    /// Words that are keywords only in some places. Some of them the compiler refuses as a type's name ("file",
    /// "required", "scoped", "extension"), others it warns of ("record") or may yet take as keywords: each is written
    /// with "@", which always compiles.
    /// </summary>
    private static readonly HashSet<string> ContextualKeywords = new(StringComparer.Ordinal)
    {
        "add", "allows", "alias", "and", "ascending", "args", "async", "await", "by", "descending", "dynamic",
        "equals", "extension", "field", "file", "from", "get", "global", "group", "init", "into", "join", "let",
        "managed", "nameof", "nint", "not", "notnull", "nuint", "on", "or", "orderby", "partial", "record", "remove",
        "required", "scoped", "select", "set", "unmanaged", "value", "var", "when", "where", "with", "yield",
    };

    /// <summary>Why <paramref name="text"/> is not one C# identifier, or null when it is one.</summary>
    public static string? WhyNotIdentifier(string text)
    {
        var verbatim = text.StartsWith('@');
        var name = verbatim ? text[1..] : text;
        if (name.Length == 0)
        {
            return text.Length == 0 ? "it is empty" : "it is \"@\" alone";
        }

        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var category = char.GetUnicodeCategory(name, i);
            var allowed = i == 0 ? c == '_' || IsLetter(category) : IsPart(category);
            // The compiler reads a name one UTF-16 unit at a time, so a letter beyond the Basic Multilingual Plane
            // (two units, neither a letter on its own) is an unexpected character to it.
            if (char.IsSurrogate(c) && i + 1 < name.Length && char.IsSurrogatePair(c, name[i + 1]))
            {
                return $"it holds {ContentReader.Quote(name.Substring(i, 2))}, a character beyond the Basic Multilingual Plane, which the C# compiler takes in no name";
            }

            if (!allowed)
            {
                var what = IsLineBreak(c) ? "a line break"
                    : char.IsSurrogate(c) && !(i + 1 < name.Length && char.IsSurrogatePair(c, name[i + 1])) ? "half of a surrogate pair"
                    : ContentReader.Quote(char.IsHighSurrogate(c) ? name.Substring(i, 2) : c.ToString());
                return i == 0 ? $"it starts with {what}, which no C# name may start with" : $"it holds {what}, which no C# name may hold";
            }

        }

        return verbatim ? null
            : Keywords.Contains(name) ? $"it is a C# keyword (\"@{name}\" would do)"
            : ContextualKeywords.Contains(name) ? $"it is a C# keyword in some places (\"@{name}\" would do)"
            : null;
    }

    /// <summary>Why the file of the type <paramref name="name"/> ("Name.cs") is too long a name for a file system, or null when it fits.</summary>
    public static string? WhyFileNameTooLong(string name)
    {
        var bytes = Encoding.UTF8.GetByteCount(name) + 3;
        return bytes > MaxTypeNameBytes + 3 ? $"its file name would be {bytes} bytes long, longer than the 255 a file system takes" : null;
    }

    /// <summary>
    /// What a disk that does not tell case compares when it looks for two file names that are the same, as far as
    /// type names go: their identities in one case.
    /// </summary>
    public static string FileIdentity(string name) => Identity(name).ToUpperInvariant();

    /// <summary>
    /// Why the member text <paramref name="member"/> (spaces already removed) would not compile as one member, or
    /// null when it would. Blanks other than line breaks may stand at its ends: they are written as they are and the
    /// compiler skips them.
    /// </summary>
    public static string? WhyNotMember(string member)
    {
        if (member.AsSpan().IndexOfAny('\n', '\r') >= 0 || member.Contains('\u0085', StringComparison.Ordinal)
            || member.Contains('\u2028', StringComparison.Ordinal) || member.Contains('\u2029', StringComparison.Ordinal))
        {
            return "it holds a line break";
        }

        var core = Core(member);
        if (core.Length == 0)
        {
            return "it holds only blanks";
        }

        if (Identity(core) == ReservedMember)
        {
            return "\"value__\" is reserved by C# for the enumeration's own value";
        }

        return WhyNotIdentifier(core);
    }

    /// <summary>The member without the blanks at its ends.</summary>
    public static string Core(string member)
    {
        var start = 0;
        var end = member.Length;
        while (start < end && IsBlank(member[start]))
        {
            start++;
        }

        while (end > start && IsBlank(member[end - 1]))
        {
            end--;
        }

        return member[start..end];
    }

    /// <summary>
    /// What the compiler compares when it looks for two names that are the same: without the "@", without
    /// formatting characters, in composed form.
    /// </summary>
    public static string Identity(string identifier)
    {
        var name = identifier.StartsWith('@') ? identifier[1..] : identifier;
        var builder = new StringBuilder(name.Length);
        foreach (var c in name)
        {
            if (char.GetUnicodeCategory(c) != UnicodeCategory.Format)
            {
                builder.Append(c);
            }
        }

        return builder.ToString().Normalize(NormalizationForm.FormC);
    }

    private static bool IsBlank(char c) => c is '\t' or '\v' or '\f' || char.GetUnicodeCategory(c) == UnicodeCategory.SpaceSeparator;

    private static bool IsLineBreak(char c) => c is '\n' or '\r' or '\u0085' or '\u2028' or '\u2029';

    private static bool IsLetter(UnicodeCategory category) => category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
        or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber;

    private static bool IsPart(UnicodeCategory category) => IsLetter(category) || category is UnicodeCategory.DecimalDigitNumber
        or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.Format;
}
