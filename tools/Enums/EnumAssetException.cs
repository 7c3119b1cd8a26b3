using System.Diagnostics.CodeAnalysis;
using Mergefall.Engine.Content;

namespace Mergefall.Tools.Enums;

/// <summary>An enumeration asset that cannot be used: the first problem found, one line naming the file, where and what.</summary>
[SuppressMessage("Design", "CA1032:Implement standard exception constructors", Justification = "It is made only with the problems found in an asset.")]
public sealed class EnumAssetException(ContentProblem problem) : Exception(problem.ToString())
{
    public ContentProblem Problem { get; } = problem;
}
