using Mergefall.Engine.Scene;
using Microsoft.Extensions.DependencyInjection;

namespace Mergefall.Engine.Injection;

/// <summary>
/// The services of one scene. Singles live in a Microsoft.Extensions.DependencyInjection provider, which makes each
/// one once and shares it; this layer adds what that provider does not have: <c>Construct</c> injection into scene
/// components, instantiation with injection, per-call factories restricted to one consumer, and scopes: containers
/// for a part of the scene's life (a level) that hand out objects of their own first and the scene's for the rest,
/// and end when that part does.
/// </summary>
/// <remarks>
/// The container hands out itself for <see cref="Container"/> and <see cref="IServiceProvider"/>. Everything runs on
/// the main thread; a resolution in progress is tracked as a stack of frames, which gives each request its consumer
/// and turns a dependency cycle into an error naming the chain instead of endless recursion.
/// </remarks>
public sealed partial class Container : IServiceProvider, IDisposable
{
    private readonly Dictionary<Type, BindingEntry> _entries = [];
    private readonly List<BindingEntry> _ordered;
    private readonly Dictionary<Type, object> _scoped = [];
    private readonly List<ResolutionFrame> _frames = [];
    private readonly ServiceProvider _provider;
    private readonly Container? _parent;
    private bool _ended;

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

    private Container(Container parent)
    {
        Stage = parent.Stage;
        _parent = parent;
        _ordered = [];
        _provider = new ServiceCollection().BuildServiceProvider();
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
    /// A scope of this container: it hands out the objects bound to it with <see cref="Bind"/>, and this container's
    /// services for every other type; <see cref="Dispose"/> ends it, after which it hands out nothing.
    /// </summary>
    public Container CreateScope()
    {
        ObjectDisposedException.ThrowIf(_ended, this);
        return new Container(this);
    }

    /// <summary>Binds <typeparamref name="T"/> to <paramref name="instance"/> in this scope; a type is bound once.</summary>
    public void Bind<T>(T instance)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        ObjectDisposedException.ThrowIf(_ended, this);
        if (_parent is null)
        {
            throw new InvalidOperationException($"A scene's container is bound at its set-up; bind {TypeNames.Of(typeof(T))} in a scope of it.");
        }

        if (!_scoped.TryAdd(typeof(T), instance))
        {
            throw new InvalidOperationException($"{TypeNames.Of(typeof(T))} is bound twice.");
        }
    }

    /// <summary>Null when nothing is bound to <paramref name="serviceType"/>, as the interface asks.</summary>
    public object? GetService(Type serviceType) => Find(serviceType);

    /// <summary>Ends a scope, or the scene's services with their provider.</summary>
    public void Dispose()
    {
        _ended = true;
        _provider.Dispose();
    }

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

    /// <summary>
    /// The constructor call itself; the caller has pushed the frame that names the consumer of its parameters. A
    /// reflected call rather than a compiled factory: a scene makes each of these a few times, and compiling a factory
    /// costs far more than the calls it would speed up, on the thread the first frame waits for.
    /// </summary>
    private object ConstructWithInjection(Type type) => ActivatorUtilities.CreateInstance(this, type);

    private object? Find(Type type)
    {
        ObjectDisposedException.ThrowIf(_ended, this);
        if (_scoped.TryGetValue(type, out var scoped))
        {
            return scoped;
        }

        if (type == typeof(Container) || type == typeof(IServiceProvider))
        {
            return this;
        }

        if (_parent is not null)
        {
            return _parent.Find(type);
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
