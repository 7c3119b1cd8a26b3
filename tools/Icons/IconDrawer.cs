using Mergefall.Engine.Raylib;
using Mergefall.Engine.Scene;

namespace Mergefall.Tools.Icons;

/// <summary>Writes the icon once at each size, on the window's first drawing pass, when its context exists.</summary>
internal sealed class IconDrawer(SceneRenderer renderer, SceneObject template, IReadOnlyList<(int Size, string Path)> pictures) : IOverlayDrawer
{
    /// <summary>Null until the icon was drawn; then whether every file was written.</summary>
    public bool? Saved { get; private set; }

    public void DrawOverlay() => Saved ??= pictures.All(picture => renderer.ExportIcon(template, picture.Size, picture.Path));
}
