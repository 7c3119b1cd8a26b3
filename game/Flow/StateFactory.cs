/*
 * Turns a State value into a state object by way of the injected factory for its class, and
 * registers those factories with the container. Bind belongs to the container's set-up; the
 * constructor then receives the six factories, and CreateState picks one and calls it. A further
 * state needs a constructor parameter, a binding and a switch arm together.
 */
using Mergefall.Engine.Injection;
using Mergefall.Game.Model;

namespace Mergefall.Game.Flow;

/// <summary>Makes a new state object for every entry, each by the factory of its state type.</summary>
public sealed class StateFactory : IStateFactory
{
    private readonly BootState.Factory _bootFactory;
    private readonly StartedState.Factory _startedFactory;
    /// <summary>
    /// RestartState declares its own nested Factory with new; without it this name would mean the
    /// inherited StartedState.Factory, and a restart would run StartLevel.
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
    /// Binds the factory and, for it alone, the factory of each state: what a composition root with a
    /// <see cref="GameManager"/> needs for it to enter states.
    /// </summary>
    public static void Bind(Bindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        bindings.Single<IStateFactory, StateFactory>();
        bindings.Factory<BootState, BootState.Factory>().OnlyFor<StateFactory>();
        bindings.Factory<StartedState, StartedState.Factory>().OnlyFor<StateFactory>();
        bindings.Factory<RestartState, RestartState.Factory>().OnlyFor<StateFactory>();
        bindings.Factory<PlayingState, PlayingState.Factory>().OnlyFor<StateFactory>();
        bindings.Factory<CompletedState, CompletedState.Factory>().OnlyFor<StateFactory>();
        bindings.Factory<FailedState, FailedState.Factory>().OnlyFor<StateFactory>();
    }

    /// <summary>
    /// State.Restart, for example, gives a RestartState, whose inherited Enter calls RestartLevel
    /// through its override. A value with no arm throws instead of returning null, so a forgotten
    /// state shows up at the first attempt to enter it.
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
