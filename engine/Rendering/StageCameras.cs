using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Rendering;

/// <summary>
/// The cameras on one stage, kept as they join and leave it, so that the main camera is found without walking the
/// scene: a stage holds a camera or two, however many objects it has.
/// </summary>
internal sealed class StageCameras
{
    private readonly List<Camera> _cameras = [];

    public void Add(Camera camera) => _cameras.Add(camera);

    public void Remove(Camera camera) => _cameras.Remove(camera);

    /// <summary>
    /// The first live camera in the scene's order (roots in order, each object's own components before its children's)
    /// whose object is tagged <see cref="Camera.MainCameraTag"/>, else the first live camera; active or not.
    /// </summary>
    public Camera? Main()
    {
        Camera? tagged = null;
        Camera? first = null;
        foreach (var camera in _cameras)
        {
            if (camera.IsDestroyed)
            {
                continue;
            }

            if (first is null || ComesBefore(camera, first))
            {
                first = camera;
            }

            if (camera.Object.Tag == Camera.MainCameraTag && (tagged is null || ComesBefore(camera, tagged)))
            {
                tagged = camera;
            }
        }

        return tagged ?? first;
    }

    /// <summary>Whether a depth-first walk of the scene meets <paramref name="a"/> before <paramref name="b"/>.</summary>
    private static bool ComesBefore(Camera a, Camera b)
    {
        var x = a.Transform;
        var y = b.Transform;
        if (x == y)
        {
            return IndexOf(x.Object.Components, a) < IndexOf(x.Object.Components, b);
        }

        var depthX = Depth(x);
        var depthY = Depth(y);
        for (; depthX > depthY; depthX--)
        {
            x = x.Parent!;
        }

        for (; depthY > depthX; depthY--)
        {
            y = y.Parent!;
        }

        // One holds the other: an object comes before its children.
        if (x == y)
        {
            return a.Transform == x;
        }

        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        return x.Parent is { } parent
            ? IndexOf(parent.Children, x) < IndexOf(parent.Children, y)
            : RootIndex(x) < RootIndex(y);
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int RootIndex(Transform root)
    {
        var index = IndexOf(root.Object.Stage!.Roots, root.Object);
        return index < 0 ? int.MaxValue : index;
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }
}
