/*
 * Turns a State value into the object that GameManager.Enter stores and runs next. Create takes no
 * arguments, so what each state depends on stays out of this class.
 */
namespace Mergefall.Game.Flow;

/// <summary>Makes a new state object for every entry, each by the factory of its state type.</summary>
public sealed class StateFactory
{
    private readonly BootState.Factory _bootFactory;
    private readonly StartedState.Factory _startedFactory;
    /// <summary>
    /// RestartState hides the Factory it inherits with its own, so this makes RestartState objects,
    /// not StartedState ones.
    /// </summary>
    private readonly RestartState.Factory _restartedFactory;
    private readonly PlayingState.Factory _playingFactory;
    private readonly CompletedState.Factory _completedFactory;
    private readonly FailedState.Factory _failedFactory;

    public StateFactory(
        BootState.Factory bootFactory,
        StartedState.Factory startedFactory,
        RestartState.Factory restartedFactory,
        PlayingState.Factory playingFactory,
        CompletedState.Factory completedFactory,
        FailedState.Factory failedFactory)
    {
        _bootFactory = bootFactory;
        _startedFactory = startedFactory;
        _restartedFactory = restartedFactory;
        _playingFactory = playingFactory;
        _completedFactory = completedFactory;
        _failedFactory = failedFactory;
    }

    /// <summary>
    /// A new State member needs an arm here, or entering it throws. GameManager.Enter calls this
    /// after the old state's Exit but before storing anything, so for (State)6 the exception leaves
    /// ActiveState at its former value.
    /// </summary>
    public IState CreateState(State state) => state switch
    {
        State.Boot => _bootFactory.Create(),
        State.Started => _startedFactory.Create(),
        State.Restart => _restartedFactory.Create(),
        State.Playing => _playingFactory.Create(),
        State.Complete => _completedFactory.Create(),
        State.Failed => _failedFactory.Create(),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a game state."),
    };
}
