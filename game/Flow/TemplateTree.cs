using Mergefall.Engine.Scene;

namespace Mergefall.Game.Flow;

/// <summary>What a template's object tree holds, for the checks of what each kind of template may hold.</summary>
internal static class TemplateTree
{
    /// <summary>The first component of one of <paramref name="types"/> in the tree, named with the object it is on.</summary>
    public static string? Holds(SceneObject root, Type[] types) => Find(root, types, belowRoot: false) is not { } component ? null
        : component.Object == root ? component.GetType().Name
        : $"{component.GetType().Name} (on \"{PathOf(component.Object, root)}\")";

    /// <summary>The first component of one of <paramref name="types"/> below the root, or null.</summary>
    public static Component? FindBelowRoot(SceneObject root, Type[] types) => Find(root, types, belowRoot: true);

    /// <summary>How many components of <typeparamref name="T"/> the whole tree holds, inactive objects too.</summary>
    public static int Count<T>(SceneObject obj)
        where T : Component
    {
        var count = obj.GetComponents<T>().Length;
        foreach (var child in obj.Transform.Children)
        {
            count += Count<T>(child.Object);
        }

        return count;
    }

    /// <summary>Every component of <typeparamref name="T"/> in the tree, inactive objects too.</summary>
    public static List<T> All<T>(SceneObject obj, List<T>? into = null)
        where T : Component
    {
        into ??= [];
        into.AddRange(obj.GetComponents<T>());
        foreach (var child in obj.Transform.Children)
        {
            All(child.Object, into);
        }

        return into;
    }

    /// <summary>The names from below the root down to <paramref name="obj"/>, joined by "/" as a reference by path writes them.</summary>
    public static string PathOf(SceneObject obj, SceneObject root)
    {
        var names = new List<string>();
        for (var at = obj.Transform; at is not null && at.Object != root; at = at.Parent)
        {
            names.Add(at.Object.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }

    private static Component? Find(SceneObject obj, Type[] types, bool belowRoot)
    {
        if (!belowRoot)
        {
            foreach (var component in obj.Components)
            {
                if (Array.Exists(types, type => type.IsInstanceOfType(component)))
                {
                    return component;
                }
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            if (Find(child.Object, types, belowRoot: false) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
