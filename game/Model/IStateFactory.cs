namespace Mergefall.Game.Model;

/// <summary>Makes a new state object for every entry; the composition root supplies the states.</summary>
public interface IStateFactory
{
    IState CreateState(State state);
}
