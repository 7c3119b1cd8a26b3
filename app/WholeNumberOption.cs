using System.CommandLine;
using System.Globalization;

namespace Mergefall.App;

/// <summary>
/// An integer option whose bad value is reported in words a player reads ("--frames: expected a whole number, got
/// 'abc'"), where the parser alone would name the .NET type it failed to make.
/// </summary>
internal static class WholeNumberOption
{
    public static Option<int?> Create(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            // The option takes exactly one value; a missing one is reported by the parser before this runs.
            var text = result.Tokens[^1].Value;
            if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                return value;
            }

            result.AddError(IsInteger(text)
                ? string.Create(CultureInfo.InvariantCulture, $"{name}: expected a whole number from {int.MinValue} to {int.MaxValue}, got '{text}'")
                : $"{name}: expected a whole number, got '{text}'");
            return null;
        },
    };

    private static bool IsInteger(string text)
    {
        var digits = text.AsSpan().TrimStart("+-");
        return digits.Length > 0 && text.Length - digits.Length <= 1 && !digits.ContainsAnyExceptInRange('0', '9');
    }
}
