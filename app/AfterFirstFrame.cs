using Mergefall.Engine.Hosting;

namespace Mergefall.App;

/// <summary>
/// Draws through the renderer it wraps and, once the first frame has been drawn, does one thing: work the game wants
/// soon but that would only make the player wait longer for the first picture if it ran before it.
/// </summary>
internal sealed class AfterFirstFrame : IRenderer
{
    private readonly IRenderer? _inner;
    private Action? _then;

    public AfterFirstFrame(IRenderer? inner, Action then)
    {
        _inner = inner;
        _then = then;
    }

    public void Draw()
    {
        _inner?.Draw();
        if (_then is { } then)
        {
            _then = null;
            then();
        }
    }
}
