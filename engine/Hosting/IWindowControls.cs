namespace Mergefall.Engine.Hosting;

/// <summary>What a scene may ask of the window it runs in: the fullscreen switch and the end of the run.</summary>
public interface IWindowControls
{
    /// <summary>Whether the window fills its screen.</summary>
    bool IsFullscreen { get; }

    /// <summary>Fills the screen, or gives the window its own size back.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>Ends the run after the current frame, as closing the window does.</summary>
    void Quit();
}
