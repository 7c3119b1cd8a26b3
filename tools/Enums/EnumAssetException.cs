using Mergefall.Engine.Content;

namespace Mergefall.Tools.Enums;

/// <summary>An enumeration asset that cannot be used: the first problem found, one line naming the file, where and what.</summary>
public sealed class EnumAssetException(ContentProblem problem) : Exception(problem.ToString())
{
    public ContentProblem Problem { get; } = problem;
}
