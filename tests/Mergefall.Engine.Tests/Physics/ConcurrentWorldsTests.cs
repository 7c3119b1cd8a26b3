/*
 * Steps two separate stages in parallel and checks that neither logs an error and that boxes fall
 * in both.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;

namespace Mergefall.Engine.Tests.Physics;

public class ConcurrentWorldsTests
{
    [Fact]
    public void Two_stages_stepping_on_two_threads_at_once_both_simulate()
    {
        var hosts = new[] { new HeadlessHost(frameTime: 0.02f), new HeadlessHost(frameTime: 0.02f) };
        foreach (var host in hosts)
        {
            PhysicsScene.Floor(host.Stage);
            for (var i = 0; i < 48; i++)
            {
                // Eight columns and six rows; box40 begins the top row at y = 9.5, so ending below
                // 9 proves it fell.
                PhysicsScene.Box(host.Stage, $"box{i}", new Vector3((i % 8 * 2f) - 8f, 2f + (i / 8 * 1.5f), 0f));
            }
        }

        Parallel.For(0, hosts.Length, i => hosts[i].RunFrames(120));

        Assert.All(hosts, h => Assert.Empty(h.Stage.Errors.Entries));
        Assert.All(hosts, h => Assert.True(h.Stage.FindObject("box40")!.Transform.Position.Y < 9f));
    }
}
