using System.Globalization;
using System.Text;
using Mergefall.Engine.Content;

namespace Mergefall.Tools.Enums;

/// <summary>
/// Which texts the generator may write as a type or member name: exactly those the C# compiler takes as one
/// identifier. A type name is also a file name, so this is what keeps a file inside the asset's folder.
/// </summary>
public static class EnumNames
{
    /// <summary>The enumeration's own value field; the compiler refuses a member of this name.</summary>
    public const string ReservedMember = "value__";

    private static readonly HashSet<string> Keywords = new(StringComparer.Ordinal)
    {
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const",
        "continue", "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern",
        "false", "finally", "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface",
        "internal", "is", "lock", "long", "namespace", "new", "null", "object", "operator", "out", "override",
        "params", "private", "protected", "public", "readonly", "ref", "return", "sbyte", "sealed", "short",
        "sizeof", "stackalloc", "static", "string", "struct", "switch", "this", "throw", "true", "try", "typeof",
        "uint", "ulong", "unchecked", "unsafe", "ushort", "using", "virtual", "void", "volatile", "while",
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
            if (!allowed)
            {
                var what = IsLineBreak(c) ? "a line break"
                    : char.IsSurrogate(c) && !(i + 1 < name.Length && char.IsSurrogatePair(c, name[i + 1])) ? "half of a surrogate pair"
                    : ContentReader.Quote(char.IsHighSurrogate(c) ? name.Substring(i, 2) : c.ToString());
                return i == 0 ? $"it starts with {what}, which no C# name may start with" : $"it holds {what}, which no C# name may hold";
            }

            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
            }
        }

        return !verbatim && Keywords.Contains(name) ? $"it is a C# keyword (\"@{name}\" would do)" : null;
    }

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
