namespace Mergefall.Engine.Scene;

/// <summary>
/// Pairs the objects, transforms and components of a template with their copies while a template is
/// instantiated, so that references inside the copied tree point at the copy rather than the template.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => _map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> when it is part of the copied tree, else the source itself.</summary>
    public T Remap<T>(T source)
        where T : class => _map.TryGetValue(source, out var copy) ? (T)copy : source;

    public object? RemapObject(object? source) =>
        source is not null && _map.TryGetValue(source, out var copy) ? copy : source;
}
