namespace Mergefall.Engine.UI;

/// <summary>
/// A component that places or sizes rectangles of its object or its children. The interface walk calls it once
/// per frame, from the canvas down, before the children are visited.
/// </summary>
public interface ILayoutController
{
    void UpdateLayout();
}
