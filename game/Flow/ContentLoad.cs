using Mergefall.Engine.Content;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>What loading a content folder gave: the configuration and its templates, or the problems found.</summary>
public sealed class ContentLoad
{
    public ContentLoad(Config config, TemplateLibrary templates, IReadOnlyList<ContentProblem> problems)
    {
        Config = config;
        Templates = templates;
        Problems = problems;
    }

    /// <summary>The configuration; use it only when <see cref="Problems"/> is empty.</summary>
    public Config Config { get; }

    public TemplateLibrary Templates { get; }

    public IReadOnlyList<ContentProblem> Problems { get; }

    public bool Ok => Problems.Count == 0;
}
