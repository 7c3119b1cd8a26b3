/*
 * Pairs what a state starts on entry with its clean-up, which may be empty.
 */
namespace Mergefall.Game.Flow;

public interface IState
{
    void Enter();

    void Exit();
}
