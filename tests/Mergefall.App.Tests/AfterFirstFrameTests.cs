/*
 * Checks that AfterFirstFrame runs its callback straight after the inner renderer's first draw and
 * not again: the callback records the draw count it sees, so three draws must leave the single
 * entry 1.
 */
using Mergefall.Engine.Hosting;

namespace Mergefall.App.Tests;

public sealed class AfterFirstFrameTests
{
    private sealed class CountingRenderer : IRenderer
    {
        public int Draws { get; private set; }

        public void Draw() => Draws++;
    }

    [Fact]
    public void The_work_runs_once_the_first_frame_is_drawn_and_never_again()
    {
        var inner = new CountingRenderer();
        var drawsSeen = new List<int>();
        var renderer = new AfterFirstFrame(inner, () => drawsSeen.Add(inner.Draws));
        Assert.Empty(drawsSeen);

        renderer.Draw();
        renderer.Draw();
        renderer.Draw();

        Assert.Equal([1], drawsSeen);
        Assert.Equal(3, inner.Draws);
    }
}
