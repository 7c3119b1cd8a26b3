namespace Mergefall.Engine.Content;

/// <summary>One mistake in a content file: where it is and what was expected there.</summary>
public readonly record struct ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
