using System.Numerics;
using System.Reflection;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Injection;

/// <summary>Injection into scene components and instantiation of templates with injection.</summary>
public sealed partial class Container
{
    /// <summary>Instantiates <paramref name="template"/> at its own local pose, then injects every component of the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Stage.Instantiate(template, parent);
        Inject(copy);
        return copy;
    }

    /// <summary>Instantiates <paramref name="template"/> at a world position and rotation, then injects every component of the copy.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Stage.Instantiate(template, position, rotation, parent);
        Inject(copy);
        return copy;
    }

    /// <summary>
    /// Calls <c>Construct</c> on every component of <paramref name="obj"/> and its descendants, active or not, in
    /// tree order (an object's own components before its children's). Calling it again injects again, with the
    /// bindings as they are now.
    /// </summary>
    public void Inject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);

        // Collected first: a Construct may add objects or components, which this pass then leaves alone.
        var components = new List<Component>();
        Collect(obj, components);
        foreach (var component in components)
        {
            if (!component.IsDestroyed)
            {
                Inject(component);
            }
        }
    }

    /// <summary>
    /// Calls the component's <c>Construct</c> with its parameters resolved, an optional one (with a default value) to its
    /// default when nothing is bound to its type; does nothing when the component has no <c>Construct</c>.
    /// </summary>
    public void Inject(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var construct = ConstructMethod.For(component.GetType());
        if (construct is null)
        {
            return;
        }

        var parameters = construct.Parameters;
        var arguments = new object?[parameters.Length];
        _frames.Add(new ResolutionFrame(component.GetType(), MakingSingle: false, IsConstructMethod: true));
        try
        {
            for (var i = 0; i < parameters.Length; i++)
            {
                var parameter = parameters[i];
                arguments[i] = parameter.HasDefaultValue
                    ? Find(parameter.ParameterType) ?? parameter.DefaultValue
                    : Resolve(parameter.ParameterType);
            }

            construct.Method.Invoke(component, BindingFlags.DoNotWrapExceptions, binder: null, arguments, culture: null);
        }
        finally
        {
            _frames.RemoveAt(_frames.Count - 1);
        }
    }

    private static void Collect(SceneObject obj, List<Component> results)
    {
        foreach (var component in obj.Components)
        {
            results.Add(component);
        }

        foreach (var child in obj.Transform.Children)
        {
            Collect(child.Object, results);
        }
    }
}
