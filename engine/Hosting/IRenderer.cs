namespace Mergefall.Engine.Hosting;

/// <summary>Draws the stage at the end of a frame.</summary>
public interface IRenderer
{
    void Draw();
}
