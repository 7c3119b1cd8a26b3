using Mergefall.Engine.Injection;
using Mergefall.Game.Flow;

namespace Mergefall.Game.Board;

/// <summary>Makes things from their templates; the creation itself comes with the board.</summary>
public class ThingFactory
{
    private readonly Container _container;
    private readonly Merger _merger;
    private readonly Config _config;

    public ThingFactory(Container container, Merger merger, Config config)
    {
        _container = container;
        _merger = merger;
        _config = config;
    }

    protected Container Container => _container;

    protected Merger Merger => _merger;

    protected Config Config => _config;
}
