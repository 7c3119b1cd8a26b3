using Mergefall.Engine.Injection;
using Mergefall.Engine.Input;

namespace Mergefall.Game.Model;

/// <summary>
/// Owns the game's current state and raises the life-cycle events. A new state object is made on every entry;
/// <see cref="Enter"/> stores it before its <see cref="IState.Enter"/> runs, so a state may enter the next one from
/// inside its own entry and the innermost one ends up current.
/// </summary>
public sealed class GameManager : IInitializable, ITickable
{
    private readonly IStateFactory _stateFactory;
    private readonly InputState? _input;
    private readonly bool _debugKeys;
    private IState? _currentGameState;
    private State _activeState;

    /// <param name="stateFactory">Makes the state objects.</param>
    /// <param name="input">This frame's input, read by <see cref="Tick"/>; without it the debug keys and the pointer rule are off.</param>
    /// <param name="debugTools">Whether W and L are read at all; off when not given.</param>
    public GameManager(IStateFactory stateFactory, InputState? input = null, DebugTools? debugTools = null)
    {
        _stateFactory = stateFactory;
        _input = input;
        _debugKeys = debugTools?.Enabled == true;
    }

    public event Action? OnBoot;

    public event Action? OnStart;

    public event Action? OnRestart;

    public event Action? OnPlaying;

    public event Action? OnComplete;

    public event Action? OnFailed;

    public State ActiveState => _activeState;

    public void Initialize() => Enter(State.Boot);

    public void Tick()
    {
        if (_input is null)
        {
            return;
        }

        if (_debugKeys && _input.GetKeyDown(Key.W))
        {
            Enter(State.Complete);
        }

        if (_debugKeys && _input.GetKey(Key.L))
        {
            Enter(State.Failed);
        }

        if (_activeState is State.Started or State.Restart && _input.GetButtonDown(PointerButton.Primary))
        {
            Enter(State.Playing);
        }
    }

    public void Enter(State st)
    {
        _currentGameState?.Exit();
        var next = _stateFactory.CreateState(st);
        _currentGameState = next;
        _activeState = st;
        next.Enter();
    }

    public void BootEvent() => OnBoot?.Invoke();

    public void LevelStartEvent() => OnStart?.Invoke();

    public void LevelRestartEvent() => OnRestart?.Invoke();

    public void LevelPlaingEvent() => OnPlaying?.Invoke();

    public void LevelCompleteEvent() => OnComplete?.Invoke();

    public void LevelFailedEvent() => OnFailed?.Invoke();
}
