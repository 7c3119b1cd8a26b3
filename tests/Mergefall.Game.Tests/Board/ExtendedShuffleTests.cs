/*
 * Pins down the in-place shuffle, which draws from the static generator Extended.rng. Tests
 * replace that generator with a scripted one or reseed it, then compare the resulting order and
 * the bounds asked for. Because the generator is shared by the whole process, Dispose puts the
 * earlier one back after each case.
 */
using Mergefall.Game.Board;

namespace Mergefall.Game.Tests.Board;

[Collection(ProcessStateCollection.Name)]
public sealed class ExtendedShuffleTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance per case, so this is read before the test body
    /// changes the generator.
    /// </summary>
    private readonly Random _saved = Extended.rng;

    public void Dispose() => Extended.rng = _saved;

    [Fact]
    public void Draws_from_the_end_and_swaps_the_drawn_element_with_the_last_open_position()
    {
        // n=4 draws 1: swap 1 and 3 gives a d c b; n=3 draws 0: swap 0 and 2 gives c d a b; n=2 draws 1: no change.
        var scripted = new ScriptedRandom(1, 0, 1);
        Extended.rng = scripted;
        var list = new List<char> { 'a', 'b', 'c', 'd' };

        list.Shuffle();

        Assert.Equal(['c', 'd', 'a', 'b'], list);
        Assert.Equal([4, 3, 2], scripted.AskedBounds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_list_of_zero_or_one_element_is_left_alone_and_draws_nothing(int count)
    {
        var scripted = new ScriptedRandom();
        Extended.rng = scripted;
        var list = Enumerable.Range(5, count).ToList();

        list.Shuffle();

        Assert.Equal(Enumerable.Range(5, count), list);
        Assert.Empty(scripted.AskedBounds);
    }

    [Fact]
    public void Reseeding_repeats_the_same_order()
    {
        Extended.Reseed(42);
        var first = Enumerable.Range(0, 20).ToArray();
        first.Shuffle();
        // Without this second reseed the next shuffle would carry on in the sequence and give
        // another order.
        Extended.Reseed(42);
        var second = Enumerable.Range(0, 20).ToArray();
        second.Shuffle();

        Assert.Equal(first, second);
        Assert.NotEqual(Enumerable.Range(0, 20), first);
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
    }
}
