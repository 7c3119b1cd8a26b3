/*
 * Lets GameManager switch states through one contract.
 */
namespace Mergefall.Game.Model;

public interface IState
{
    void Enter();

    /// <summary>
    /// Runs before the next state is created.
    /// </summary>
    void Exit();
}
