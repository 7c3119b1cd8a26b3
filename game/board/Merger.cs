using Mergefall.Game.Flow;

namespace Mergefall.Game.Board;

/// <summary>The merge rules; they come with the board. Holds the configuration it will read.</summary>
public class Merger
{
    private readonly Config _config;

    public Merger(Config config) => _config = config;

    protected Config Config => _config;
}
