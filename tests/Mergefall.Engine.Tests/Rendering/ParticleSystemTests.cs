/*
 * Runs a particle system on a headless host in steps of 0.02 s and checks what simulated time
 * makes of its settings. Make builds the host and one object with the component and applies a
 * test's settings before the first frame, when an effect that plays on start begins. Tests then
 * run frames and read counts, flags or single particles; the expected numbers rest on that frame
 * time.
 */
using System.Numerics;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Rendering;

namespace Mergefall.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem System) Make(Action<ParticleSystem> configure)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var obj = host.Stage.CreateObject("effect");
        var system = obj.AddComponent<ParticleSystem>();
        // A fixed life of one second makes deaths predictable; configure runs afterwards, so a
        // test can override it.
        system.MinLifetime = system.MaxLifetime = 1f;
        configure(system);
        return (host, system);
    }

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(50, 20, 20)]
    [InlineData(0, 20, 0)]
    public void A_burst_emits_its_count_at_once_up_to_capacity(int burst, int capacity, int expected)
    {
        var (host, system) = Make(s =>
        {
            s.BurstCount = burst;
            s.MaxParticles = capacity;
        });
        host.RunFrame();
        Assert.Equal(expected, system.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime_and_the_play_ends()
    {
        // The 24 particles come from the component's defaults. After 46 frames (0.92 s) none has
        // lived its full second; ten frames later (1.12 s) all have, and with Duration past as
        // well the play is over.
        var (host, system) = Make(s => s.Duration = 0.5f);
        host.RunFrame();
        Assert.True(system.IsPlaying);
        host.RunSeconds(0.9f);
        Assert.Equal(24, system.ParticleCount);
        host.RunSeconds(0.2f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Later_bursts_follow_at_their_interval()
    {
        var (host, system) = Make(s =>
        {
            s.BurstCount = 5;
            s.Bursts = 3;
            s.BurstInterval = 0.1f;
        });
        var counts = new List<int>();
        // The interval is five frames. Readings after 1, 4, 7 and 13 frames (0.02, 0.08, 0.14 and
        // 0.26 s) keep clear of the bursts due near 0.1 and 0.2 s, where rounding could shift one
        // by a frame.
        for (var i = 0; i < 13; i++)
        {
            host.RunFrame();
            counts.Add(system.ParticleCount);
        }

        Assert.Equal(5, counts[0]);
        Assert.Equal(5, counts[3]);
        Assert.Equal(10, counts[6]);
        Assert.Equal(15, counts[12]);
    }

    [Fact]
    public void Colour_and_size_go_from_start_to_end_over_life_while_gravity_pulls()
    {
        var (host, system) = Make(s =>
        {
            s.BurstCount = 1;
            s.MinSpeed = s.MaxSpeed = 0f;
            s.StartColor = new Vector4(1f, 0f, 0f, 1f);
            s.EndColor = new Vector4(0f, 0f, 1f, 0f);
            s.StartSize = 1f;
            s.EndSize = 0f;
            s.Gravity = new Vector3(0f, -10f, 0f);
        });
        host.Stage.Roots[0].Transform.Position = new Vector3(0f, 5f, 0f);
        // 25 frames are 0.5 s, half the life, so the blended values are 0.5. Exact fall is 0.5 *
        // 10 * 0.25 = 1.25, giving y = 3.75; the band down to 3.6 allows for stepwise integration.
        host.RunFrames(25);

        system.GetParticle(0, out var position, out var size, out var color);
        Assert.Equal(0.5f, size, 2);
        Assert.Equal(0.5f, color.X, 2);
        Assert.Equal(0.5f, color.Z, 2);
        Assert.Equal(0.5f, color.W, 2);
        Assert.Equal(0f, position.X, 4);
        Assert.InRange(position.Y, 5f - (0.5f * 10f * 0.5f * 0.5f) - 0.15f, 5f - (0.5f * 10f * 0.5f * 0.5f));
    }

    [Fact]
    public void Cone_emission_follows_the_emitter_rotation()
    {
        var (host, system) = Make(s =>
        {
            s.BurstCount = 64;
            s.Shape = ParticleShape.Cone;
            s.ConeAngle = 20f;
            s.Gravity = Vector3.Zero;
        });
        var emitter = host.Stage.Roots[0].Transform;
        emitter.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        host.RunFrames(3);

        var axis = emitter.Up;
        Assert.Equal(1f, axis.X, 4);
        for (var i = 0; i < system.ParticleCount; i++)
        {
            // With the emitter at the origin and no gravity, position points along the flight. The
            // angle is taken from the axis, so ConeAngle acts as a half angle, with 0.5 degrees of
            // tolerance.
            system.GetParticle(i, out var position, out _, out _);
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(position), axis)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 20.5f);
        }
    }

    [Fact]
    public void Stop_ends_emission_and_can_clear_what_is_alive()
    {
        var (host, system) = Make(s =>
        {
            s.BurstCount = 0;
            s.EmissionRate = 100f;
            s.Duration = 10f;
            s.MaxParticles = 500;
        });
        // 25 frames at 100 per second give about 50 particles. The 0.7 s run in total stay below
        // the one-second life, so after Stop an unchanged count means that emission ended.
        host.RunSeconds(0.5f);
        Assert.InRange(system.ParticleCount, 48, 52);

        system.Stop();
        var left = system.ParticleCount;
        host.RunSeconds(0.2f);
        Assert.Equal(left, system.ParticleCount);
        Assert.True(system.IsPlaying);
        Assert.False(system.IsEmitting);

        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Without_play_on_start_nothing_happens_until_play_and_a_loop_keeps_going()
    {
        var (host, system) = Make(s =>
        {
            s.PlayOnStart = false;
            s.Loop = true;
            s.BurstCount = 4;
            s.Duration = 0.2f;
            s.MinLifetime = s.MaxLifetime = 0.1f;
        });
        host.RunFrames(5);
        Assert.False(system.IsPlaying);

        // Play emits the first burst itself, before another frame runs. The following 1.1 s span
        // five loops of 0.2 s.
        system.Play();
        Assert.Equal(4, system.ParticleCount);
        host.RunSeconds(1.1f);
        Assert.True(system.IsEmitting);
        Assert.InRange(system.ParticleCount, 1, 8);
    }

    [Fact]
    public void A_finished_effect_can_destroy_its_object()
    {
        var (host, system) = Make(s =>
        {
            s.DestroyWhenDone = true;
            s.Duration = 0.1f;
            s.MinLifetime = s.MaxLifetime = 0.2f;
        });
        // Emission ends at 0.1 s but particles live to 0.2 s, so the object must outlast Duration.
        host.RunSeconds(0.1f);
        Assert.False(system.Object.IsDestroyed);
        host.RunSeconds(0.2f);
        Assert.True(system.Object.IsDestroyed);
    }
}
