/*
 * Turns a template tree into live objects in passes whose order matters. CopyTree builds the
 * objects and fills a CloneMap, then CopyAllSettings copies settings through that map, which by
 * then knows the whole tree. AssignStage and RegisterTree make the copy live, and OnCreated runs
 * last, once the tree is wired, placed and registered.
 */
using System.Numerics;

namespace Mergefall.Engine.Scene;

/// <summary>Instantiation of templates: deep copies of an object tree registered into the stage.</summary>
public sealed partial class Stage
{
    private readonly List<Component> _createdWork = [];

    private SceneObject InstantiateCore(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it has been destroyed.");
        }

        if (parent is not null && parent.Object.Stage != this)
        {
            throw new InvalidOperationException($"Cannot instantiate '{template.Name}' under '{parent.Object.Name}', which is not on this stage.");
        }

        var map = new CloneMap();
        var copy = CopyTree(template, map);
        CopyAllSettings(template, map);
        // Must precede SetParent: SceneObject.OnParentChanged throws when an object and its new
        // parent have different stages.
        AssignStage(copy);

        if (parent is null)
        {
            _roots.Add(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, keepWorldPose: false);
        }

        // The pose is set after parenting, so a world position or rotation is resolved against the
        // final parent.
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }

        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }

        _createdWork.Clear();
        RegisterTree(copy);
        foreach (var component in _createdWork)
        {
            // An earlier OnCreated in this loop may have destroyed this component.
            if (component.IsDestroyed || component.Created)
            {
                continue;
            }

            component.Created = true;
            try
            {
                component.OnCreated();
            }
            catch (Exception ex)
            {
                // A failing OnCreated is logged and the loop goes on, so the remaining components
                // still get their call.
                Errors.Exception(ex, $"{component.GetType().Name}.OnCreated on '{component.Object.Name}'");
            }
        }

        _createdWork.Clear();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, CloneMap map)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        copy.SetActive(source.ActiveSelf);
        copy.Transform.CopyLocalPoseFrom(source.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);
        foreach (var component in source.Components)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            var componentCopy = ComponentActivator.Create(component.GetType());
            componentCopy.Attach(copy);
            // Only lists the component; registration waits for RegisterTree, after settings are
            // copied.
            copy.AddDetachedComponent(componentCopy);
            map.Add(component, componentCopy);
        }

        foreach (var child in source.Transform.Children)
        {
            var childCopy = CopyTree(child.Object, map);
            // Keeps the local pose just copied from the source. Neither object has a stage yet, so
            // their stages match.
            childCopy.Transform.SetParent(copy.Transform, keepWorldPose: false);
        }

        return copy;
    }

    private static void CopyAllSettings(SceneObject source, CloneMap map)
    {
        var copy = map.Remap(source);
        var sourceComponents = source.Components;
        // Counts live components only, because CopyTree skipped destroyed ones. With source
        // components A, destroyed B, C, the copy holds A, C, so C at index 2 pairs with copy index
        // 1.
        var copyIndex = 0;
        foreach (var component in sourceComponents)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            copy.Components[copyIndex++].CopySettings(component, map);
        }

        foreach (var child in source.Transform.Children)
        {
            CopyAllSettings(child.Object, map);
        }
    }

    private void AssignStage(SceneObject obj)
    {
        obj.Stage = this;
        foreach (var child in obj.Transform.Children)
        {
            AssignStage(child.Object);
        }
    }

    private void RegisterTree(SceneObject obj)
    {
        foreach (var component in obj.Components)
        {
            // OnCreated is held back so that it runs only after the whole tree is registered.
            RegisterComponent(component, callCreated: false);
            _createdWork.Add(component);
        }

        foreach (var child in obj.Transform.Children)
        {
            RegisterTree(child.Object);
        }
    }
}
