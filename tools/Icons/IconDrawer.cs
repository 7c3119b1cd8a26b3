using Mergefall.Engine.Raylib;
using Mergefall.Engine.Scene;

namespace Mergefall.Tools.Icons;

/// <summary>Writes the icon once, on the window's first drawing pass, when its context exists.</summary>
internal sealed class IconDrawer(SceneRenderer renderer, SceneObject template, int size, string path) : IOverlayDrawer
{
    /// <summary>Null until the icon was drawn; then whether the file was written.</summary>
    public bool? Saved { get; private set; }

    public void DrawOverlay() => Saved ??= renderer.ExportIcon(template, size, path);
}
