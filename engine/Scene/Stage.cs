using System.Numerics;
using Mergefall.Engine.Core;
using Mergefall.Engine.Input;
using Mergefall.Engine.Routines;

namespace Mergefall.Engine.Scene;

/// <summary>
/// The live scene: every object that runs, and the per-stage services components reach through
/// <see cref="Component.Stage"/> (time, input, random draws, the error log, routines; the engine's parts built on the
/// scene add theirs, such as the tweens, the sound and the physics world, see <see cref="Feature{T}"/>).
/// </summary>
/// <remarks>
/// Adds and destroys are committed at fixed points of the frame (the frame loop's order): components made
/// during a frame start in the next start pass; <see cref="Destroy(SceneObject)"/> takes effect at the end of the
/// frame, each <c>DestroyImmediate</c> (of an object or of one component) at once. Update lists are walked by index
/// up to the count at the start of the walk, so components added meanwhile wait for their start and nothing is
/// allocated. Each list is kept in <see cref="UpdateOrderAttribute"/> order, then joining order; a component that
/// joins out of order is put in its place before the list's next walk.
/// </remarks>
public sealed partial class Stage
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startWork = [];
    private readonly List<IUpdatable> _updatables = [];
    private readonly List<IFixedUpdatable> _fixedUpdatables = [];
    private readonly List<ILateUpdatable> _lateUpdatables = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private bool _listsNeedCompaction;
    private bool _updatablesOutOfOrder;
    private bool _fixedUpdatablesOutOfOrder;
    private bool _lateUpdatablesOutOfOrder;

    public Stage(FrameTime? time = null, InputState? input = null, GameRandom? random = null, ErrorLog? errors = null)
    {
        Time = time ?? new FrameTime();
        Input = input ?? new InputState();
        Random = random ?? new GameRandom();
        Errors = errors ?? new ErrorLog();
        Routines = new RoutineScheduler(Time) { Errors = Errors };
    }

    public FrameTime Time { get; }

    public InputState Input { get; }

    /// <summary>The process-wide uniform generator of this run; seeded by the host.</summary>
    public GameRandom Random { get; }

    public ErrorLog Errors { get; }

    public RoutineScheduler Routines { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void RootChanged(SceneObject obj, bool wasRoot, bool isRoot)
    {
        if (wasRoot && !isRoot)
        {
            _roots.Remove(obj);
        }
        else if (!wasRoot && isRoot && !_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    /// <summary>Makes a new, empty, live object, at the root or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name) { Stage = this };
        if (parent is null)
        {
            _roots.Add(obj);
        }
        else
        {
            obj.Transform.SetParent(parent, keepWorldPose: false);
        }

        return obj;
    }

    /// <summary>Instantiates a deep copy of <paramref name="template"/> keeping the template's own local pose.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        InstantiateCore(template, parent, null, null);

    /// <summary>Instantiates a deep copy of <paramref name="template"/> at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, position, rotation);

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.PendingDestroy)
        {
            return;
        }

        obj.PendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes a component at once: it gets no further calls and its <see cref="Component.OnDestroyed"/> runs now.</summary>
    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        _listsNeedCompaction = true;
        component.Object.RemoveComponent(component);
        InvokeDestroyed(component);
    }

    /// <summary>Destroys <paramref name="obj"/> and its children now.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        NotifyDestroyed(obj);
        if (obj.Transform.Parent is null)
        {
            _roots.Remove(obj);
        }

        obj.Transform.DetachFromParentForDestroy();
        _listsNeedCompaction = true;
    }

    /// <summary>The first live object with the given tag, searched depth first from the roots.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in _roots)
        {
            var found = FindWithTag(root, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on any live object, active or not.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void FindComponents<T>(List<T> results)
        where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results, includeInactive: true);
        }
    }

    internal void RegisterComponent(Component component, bool callCreated)
    {
        component.UpdateOrder = UpdateOrderAttribute.Of(component.GetType());
        if (component is IUpdatable updatable)
        {
            _updatablesOutOfOrder |= Append(_updatables, updatable, component.UpdateOrder);
        }

        if (component is IFixedUpdatable fixedUpdatable)
        {
            _fixedUpdatablesOutOfOrder |= Append(_fixedUpdatables, fixedUpdatable, component.UpdateOrder);
        }

        if (component is ILateUpdatable lateUpdatable)
        {
            _lateUpdatablesOutOfOrder |= Append(_lateUpdatables, lateUpdatable, component.UpdateOrder);
        }

        component.QueuedForStart = true;
        _pendingStart.Add(component);
        if (callCreated && !component.Created)
        {
            component.Created = true;
            component.OnCreated();
        }
    }

    /// <summary>Adds at the end; true when that breaks the list's update order.</summary>
    private static bool Append<T>(List<T> list, T item, int order)
        where T : class
    {
        var outOfOrder = list.Count > 0 && ((Component)(object)list[^1]).UpdateOrder > order;
        list.Add(item);
        return outOfOrder;
    }

    /// <summary>A stable insertion sort by update order: the list is sorted but for the few that joined out of order.</summary>
    private static void SortByUpdateOrder<T>(List<T> list)
        where T : class
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var order = ((Component)(object)item).UpdateOrder;
            var j = i - 1;
            while (j >= 0 && ((Component)(object)list[j]).UpdateOrder > order)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (obj.Tag == tag && !obj.IsDestroyed)
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            var found = FindWithTag(child.Object, tag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (obj.Name == name && !obj.IsDestroyed)
        {
            return obj;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            var found = FindByName(child.Object, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var component in obj.Components)
        {
            component.IsDestroyed = true;
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            var child = obj.Transform.GetChild(i);
            MarkDestroyed(child.Object);
        }
    }

    private void NotifyDestroyed(SceneObject obj)
    {
        // Children first, so a parent's teardown can still count on nothing of its children running afterwards.
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            NotifyDestroyed(obj.Transform.GetChild(i).Object);
        }

        for (var i = obj.Components.Count - 1; i >= 0; i--)
        {
            InvokeDestroyed(obj.Components[i]);
        }
    }

    private void InvokeDestroyed(Component component)
    {
        Routines.StopAll(component);
        try
        {
            component.OnDestroyed();
        }
        catch (Exception ex)
        {
            Errors.Exception(ex, $"{component.GetType().Name}.OnDestroyed on '{component.Object.Name}'");
        }
    }
}
