/*
 * Checks that the chain count is coefficient times level index, rounded with halves going to the
 * even neighbour, plus the minimum: 0.5 at index 2 with minimum 3 gives 1 + 3 = 4.
 */
using Mergefall.Game.Board;

namespace Mergefall.Game.Tests.Board;

public sealed class ChainTests
{
    [Theory]
    [InlineData(0.5f, 0, 3, 3)]
    [InlineData(0.5f, 1, 3, 3)] // 0.5 goes to 0
    [InlineData(0.5f, 2, 3, 4)]
    [InlineData(0.5f, 3, 3, 5)] // 1.5 goes to 2
    [InlineData(0.5f, 5, 3, 5)] // 2.5 goes to 2
    [InlineData(0.5f, 7, 0, 4)] // 3.5 goes to 4
    [InlineData(0.3f, 4, 2, 3)] // 1.2 goes to 1
    [InlineData(0f, 40, 0, 0)]
    public void The_chain_count_rounds_halves_to_the_even_neighbour(float coefficient, int levelIndex, int min, int expected) =>
        Assert.Equal(expected, Chain.Count(coefficient, levelIndex, min));
}
