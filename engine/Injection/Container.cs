using System.Collections.Concurrent;
using Mergefall.Engine.Scene;
using Microsoft.Extensions.DependencyInjection;

namespace Mergefall.Engine.Injection;

/// <summary>
/// The services of one scene. Singles live in a Microsoft.Extensions.DependencyInjection provider, which makes each
/// one once and shares it; this layer adds what that provider does not have: <c>Construct</c> injection into scene
/// components, instantiation with injection, per-call factories restricted to one consumer, and rebinding at run
/// time through an override layer that every resolution consults first.
/// </summary>
/// <remarks>
/// The container hands out itself for <see cref="Container"/> and <see cref="IServiceProvider"/>. Everything runs on
/// the main thread; a resolution in progress is tracked as a stack of frames, which gives each request its consumer
/// and turns a dependency cycle into an error naming the chain instead of endless recursion.
/// </remarks>
public sealed partial class Container : IServiceProvider, IDisposable
{
    private static readonly ConcurrentDictionary<Type, ObjectFactory> Constructors = new();

    private readonly Dictionary<Type, BindingEntry> _entries = [];
    private readonly List<BindingEntry> _ordered;
    private readonly Dictionary<Type, object> _overrides = [];
    private readonly List<ResolutionFrame> _frames = [];
    private readonly ServiceProvider _provider;

    internal Container(Stage stage, IReadOnlyList<BindingEntry> entries)
    {
        Stage = stage;
        _ordered = [.. entries];
        var services = new ServiceCollection();
        foreach (var entry in entries)
        {
            _entries.Add(entry.ServiceType, entry);
            if (entry.Kind == BindingKind.Instance)
            {
                // Registered as an instance so that disposing the container leaves objects it does not own alone.
                services.AddSingleton(entry.ServiceType, entry.Instance!);
            }
            else
            {
                services.AddSingleton(entry.ServiceType, _ => Make(entry));
            }
        }

        _provider = services.BuildServiceProvider();
    }

    /// <summary>The stage that component bindings and instantiations put their objects on.</summary>
    public Stage Stage { get; }

    /// <summary>Creates a container from declared bindings, without running a scene set-up (see <see cref="SceneSetUp"/>).</summary>
    public static Container Create(Stage stage, Bindings bindings)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(bindings);
        return new Container(stage, bindings.Entries);
    }

    public T Resolve<T>()
        where T : class => (T)Resolve(typeof(T));

    /// <summary>The object bound to <paramref name="type"/>; fails with the type and its consumer when nothing is bound.</summary>
    public object Resolve(Type type) => Find(type) ?? throw MissingBinding(type);

    public T? TryResolve<T>()
        where T : class => (T?)Find(typeof(T));

    /// <summary>The members of a role in declaration order, such as every <see cref="ITickable"/>.</summary>
    public IReadOnlyList<TRole> ResolveRole<TRole>()
        where TRole : class
    {
        var members = new List<TRole>();
        foreach (var entry in _ordered)
        {
            if (entry.Roles.Contains(typeof(TRole)))
            {
                members.Add((TRole)Resolve(entry.ServiceType));
            }
        }

        return members;
    }

    /// <summary>
    /// Binds <typeparamref name="T"/> to <paramref name="instance"/> from now on, whether or not it was bound before:
    /// later resolutions, constructions and <c>Construct</c> injections receive it. Objects already made keep what
    /// they were given.
    /// </summary>
    public void Rebind<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _overrides[typeof(T)] = instance;
    }

    /// <summary>Null when nothing is bound to <paramref name="serviceType"/>, as the interface asks.</summary>
    public object? GetService(Type serviceType) => Find(serviceType);

    public void Dispose() => _provider.Dispose();

    /// <summary>Makes a new <paramref name="type"/> by constructor injection; the type itself need not be bound.</summary>
    internal object CreateNew(Type type)
    {
        _frames.Add(new ResolutionFrame(type, MakingSingle: false, IsConstructMethod: false));
        try
        {
            return ConstructWithInjection(type);
        }
        finally
        {
            _frames.RemoveAt(_frames.Count - 1);
        }
    }

    /// <summary>The constructor call itself; the caller has pushed the frame that names the consumer of its parameters.</summary>
    private object ConstructWithInjection(Type type) =>
        Constructors.GetOrAdd(type, static t => ActivatorUtilities.CreateFactory(t, Type.EmptyTypes))(this, null);

    private object? Find(Type type)
    {
        if (_overrides.TryGetValue(type, out var replaced))
        {
            return replaced;
        }

        if (type == typeof(Container) || type == typeof(IServiceProvider))
        {
            return this;
        }

        if (!_entries.TryGetValue(type, out var entry))
        {
            return null;
        }

        if (entry.Kind != BindingKind.Instance)
        {
            // Asked for again while it is still being made: report the chain before the provider sees the re-entry.
            ThrowOnCycle(entry.ImplementationType);
        }

        if (entry.OnlyConsumer is { } only && Consumer?.Type != only)
        {
            throw new InvalidOperationException(
                $"{TypeNames.Of(type)} is given only to {TypeNames.Of(only)}, but {Consumer?.ToString() ?? "a direct resolution"} asked for it.");
        }

        return _provider.GetRequiredService(type);
    }

    private ResolutionFrame? Consumer => _frames.Count > 0 ? _frames[^1] : null;

    /// <summary>Called by the provider the one time it needs a single of <paramref name="entry"/>.</summary>
    private object Make(BindingEntry entry)
    {
        EnterSingle(entry.ImplementationType);
        try
        {
            switch (entry.Kind)
            {
                case BindingKind.Constructed:
                    return ConstructWithInjection(entry.ImplementationType);
                case BindingKind.Factory:
                    return entry.NewFactory!(this);
                case BindingKind.ComponentOnNewObject:
                    var obj = Stage.CreateObject(entry.ObjectName!);
                    var component = entry.AddComponent!(obj);
                    Inject(component);
                    return component;
                default:
                    throw new InvalidOperationException($"{TypeNames.Of(entry.ServiceType)} is not made by the container.");
            }
        }
        finally
        {
            _frames.RemoveAt(_frames.Count - 1);
        }
    }

    private void EnterSingle(Type type)
    {
        ThrowOnCycle(type);
        _frames.Add(new ResolutionFrame(type, MakingSingle: true, IsConstructMethod: false));
    }

    private void ThrowOnCycle(Type type)
    {
        for (var i = 0; i < _frames.Count; i++)
        {
            if (_frames[i].MakingSingle && _frames[i].Type == type)
            {
                var chain = string.Join(" -> ", _frames.Skip(i).Select(f => f.ToString()).Append(TypeNames.Of(type)));
                throw new InvalidOperationException($"Dependency cycle: {chain}.");
            }
        }
    }

    private InvalidOperationException MissingBinding(Type type) =>
        new(Consumer is { } consumer
            ? $"No binding for {TypeNames.Of(type)}, asked for by {consumer}."
            : $"No binding for {TypeNames.Of(type)}.");
}
