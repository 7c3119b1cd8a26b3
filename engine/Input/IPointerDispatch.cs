namespace Mergefall.Engine.Input;

/// <summary>Delivers this frame's pointer events to the interface and then to the 3D world.</summary>
public interface IPointerDispatch
{
    void Dispatch();
}
