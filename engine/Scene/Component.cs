using Mergefall.Engine.Routines;

namespace Mergefall.Engine.Scene;

/// <summary>
/// A piece of behaviour attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// Execution order, once the owning object is part of a live stage:
/// <list type="number">
/// <item><see cref="OnCreated"/> right after the component (or the template copy holding it) joins the stage;</item>
/// <item><see cref="Start"/> in the next start pass, before the component's first frame update, once its object is active;</item>
/// <item><c>FixedUpdate</c>, <c>Update</c> and <c>LateUpdate</c> for components that implement
/// <see cref="IFixedUpdatable"/>, <see cref="IUpdatable"/> and <see cref="ILateUpdatable"/>, while enabled and active,
/// in each pass by <see cref="UpdateOrderAttribute"/> and then in the order the components joined the stage;</item>
/// <item><see cref="OnDestroyed"/> when the component or its object is destroyed.</item>
/// </list>
/// Per-frame work is opt-in through the interfaces so that the stage only visits components that need it.
/// </remarks>
public abstract class Component : IRoutineOwner
{
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => Object.Transform;

    /// <summary>Whether the component is on a live stage; false while it sits on a template.</summary>
    public bool IsOnStage => _object?.Stage is not null;

    /// <summary>The live stage; fails fast when the component is on a template (ask <see cref="IsOnStage"/> first where it may be).</summary>
    public Stage Stage => _object?.Stage ?? throw new InvalidOperationException($"{GetType().Name} on '{_object?.Name}' is not on a live stage.");

    public bool Enabled { get; set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool Started { get; set; }

    internal bool Created { get; set; }

    internal bool QueuedForStart { get; set; }

    /// <summary>This component's place in the update passes; see <see cref="UpdateOrderAttribute"/>.</summary>
    internal int UpdateOrder { get; set; }

    /// <summary>True when the component is enabled, alive and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && _object is { IsDestroyed: false, ActiveInHierarchy: true };

    internal void Attach(SceneObject owner) => _object = owner;

    /// <summary>Starts a frame-stepped routine owned by this component; its first step runs now.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Stage.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (IsOnStage)
        {
            Stage.Routines.Stop(handle);
        }
    }

    /// <summary>Called once when the component joins a live stage; siblings and children already exist.</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Called once in the start pass before the first frame update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Copies this component's settings from the template component it is being cloned from. The default copies
    /// every field and property marked <see cref="SettingAttribute"/>, remapping references that point into the copied tree.
    /// </summary>
    protected internal virtual void CopySettings(Component source, CloneMap map) => SettingsCopier.Copy(source, this, map);
}
