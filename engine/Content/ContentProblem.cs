namespace Mergefall.Engine.Content;

/// <summary>One mistake in a JSON file: which file (empty when the reader's caller names it), where in it, and what was expected there.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => File.Length == 0 ? $"{JsonPath}: {Message}" : $"{File}: {JsonPath}: {Message}";
}
