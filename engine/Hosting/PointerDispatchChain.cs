using Mergefall.Engine.Input;

namespace Mergefall.Engine.Hosting;

/// <summary>Runs several pointer dispatchers in order: the interface first, then the 3D world.</summary>
public sealed class PointerDispatchChain : IPointerDispatch
{
    private readonly List<IPointerDispatch> _dispatchers = [];

    public PointerDispatchChain Add(IPointerDispatch dispatcher)
    {
        _dispatchers.Add(dispatcher);
        return this;
    }

    /// <summary>Puts a dispatcher in front of the others, so it sees the pointer first.</summary>
    public PointerDispatchChain AddFirst(IPointerDispatch dispatcher)
    {
        _dispatchers.Insert(0, dispatcher);
        return this;
    }

    public void Dispatch()
    {
        foreach (var dispatcher in _dispatchers)
        {
            dispatcher.Dispatch();
        }
    }
}
