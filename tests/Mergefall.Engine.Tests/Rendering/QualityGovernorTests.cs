using Mergefall.Engine.Core;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.Tests.Rendering;

public class QualityGovernorTests
{
    private const double Slow = 0.025;
    private const double Fast = 0.006;
    private const double Near = 0.015;

    /// <summary>Feeds frames of one length for a while; the steps the governor was at after each change.</summary>
    private static List<int> Run(QualityGovernor governor, double frameSeconds, double seconds)
    {
        var steps = new List<int>();
        for (var t = 0.0; t < seconds; t += frameSeconds)
        {
            if (governor.Observe(frameSeconds))
            {
                steps.Add(governor.Step);
            }
        }

        return steps;
    }

    [Fact]
    public void Auto_lowers_one_step_for_each_two_seconds_of_missed_frames_down_to_the_last()
    {
        var governor = new QualityGovernor(4);

        Assert.Empty(Run(governor, Slow, 1.9));
        Assert.Equal([1], Run(governor, Slow, 0.6));
        Assert.Equal([2, 3], Run(governor, Slow, 5.0));
        Assert.Empty(Run(governor, Slow, 10.0));
        Assert.Equal(3, governor.Step);
    }

    [Fact]
    public void Frames_that_mostly_keep_up_lower_nothing_and_frames_near_the_budget_raise_nothing()
    {
        var governor = new QualityGovernor(4);
        for (var i = 0; i < 1200; i++)
        {
            // One frame in three misses: a hitch now and then, not a frame that cannot keep up.
            Assert.False(governor.Observe(i % 3 == 0 ? Slow : Near));
        }

        Assert.Equal(0, governor.Step);
        Run(governor, Slow, 2.5);
        Assert.Equal(1, governor.Step);
        Assert.Empty(Run(governor, Near, 20.0));
    }

    [Fact]
    public void Room_to_spare_raises_the_step_again_and_a_raise_taken_back_makes_the_next_wait_longer()
    {
        var governor = new QualityGovernor(4);
        Run(governor, Slow, 5.0);
        Assert.Equal(2, governor.Step);

        Assert.Empty(Run(governor, Fast, QualityGovernor.RaiseAfterSeconds - 0.1));
        Assert.Equal([1], Run(governor, Fast, 0.5));

        // The step above is too slow after all: taken back, and the next raise waits twice as long.
        Assert.Equal([2], Run(governor, Slow, 2.5));
        Assert.Empty(Run(governor, Fast, (2 * QualityGovernor.RaiseAfterSeconds) - 0.2));
        Assert.Equal([1], Run(governor, Fast, 0.6));
        Assert.Equal([0], Run(governor, Fast, 7.0));
        Assert.Empty(Run(governor, Fast, 30.0));
    }

    [Theory]
    [InlineData(GraphicsQuality.High, 0)]
    [InlineData(GraphicsQuality.Low, 3)]
    public void High_and_Low_hold_their_step_whatever_the_frames(GraphicsQuality quality, int step)
    {
        var governor = new QualityGovernor(4) { Quality = quality };

        Assert.Empty(Run(governor, Slow, 10.0));
        Assert.Empty(Run(governor, Fast, 60.0));
        Assert.Equal(step, governor.Step);

        // Back to Auto, it starts from where the setting left it.
        governor.Quality = GraphicsQuality.Auto;
        Assert.Equal(step, governor.Step);
        Assert.NotEmpty(Run(governor, step == 0 ? Slow : Fast, 10.0));
    }
}
