/*
 * Checks the particle simulation by stepping the engine with fixed frame lengths and comparing
 * counts, ages, positions and colours with values worked out by hand. The System helper sets up a
 * component on an inactive object and then activates it, which starts the emission with the
 * settings in place. Rates, bursts and lifetimes are chosen so that the number of living particles
 * follows from simple sums. Where directions are random, a seed makes them repeatable.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The object stays inactive while configure runs. Added to an active object, the system could
    /// start with its default settings, and a burst at time 0 would miss the configured values.
    /// </summary>
    private ParticleSystem System(Action<ParticleSystem> configure)
    {
        var obj = new SceneObject("Effect");
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        configure(system);
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void A_burst_goes_out_at_once_and_straight_up_with_no_cone()
    {
        var system = System(s =>
        {
            s.Looping = false;
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 10)];
            s.ConeAngle = 0f;
            s.StartSpeed = 4f;
            s.StartLifetime = 1f;
        });
        // The burst at time 0 is out as soon as the object is activated, before any frame has run.
        Assert.Equal(10, system.ParticleCount);
        Engine.Step(0.5f);
        // With a cone of 0 the particles all go straight up: 4 units a second x 0.5 s = 2.
        Assert.All(system.Particles, p => Assert.Equal(new Vector3(0f, 2f, 0f), p.Position));
        Engine.Step(0.5f);
        // At 1 s the age reaches the lifetime and the particles are gone. Nothing is emitting or
        // alive any more, so IsPlaying turns false too.
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsEmitting);
        Assert.False(system.IsPlaying);
    }

    [Theory]
    // Rate 10 a second over frames of 0.1 s, lifetime 0.35 s: one new particle a frame, each seen at the end of 4 frames.
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(9, 4)]
    public void Continuous_emission_keeps_a_steady_count(int frames, int alive)
    {
        var system = System(s =>
        {
            s.EmissionRate = 10f;
            s.StartLifetime = 0.35f;
        });
        Frames(frames, 0.1f);
        Assert.Equal(alive, system.ParticleCount);
    }

    /// <summary>
    /// Age is the step times the speed: 0.25 x 2 = 0.5, and a speed of 0 freezes the particles
    /// without removing them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0f)]
    [InlineData(1f, 0.25f)]
    [InlineData(2f, 0.5f)]
    public void Simulation_speed_scales_the_particles_clock(float speed, float age)
    {
        var system = System(s =>
        {
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.StartLifetime = 10f;
        });
        system.SimulationSpeed = speed;
        Engine.Step(0.25f);
        Assert.Equal(age, system.Particles[0].Age, 5);
    }

    [Fact]
    public void Stop_ends_the_emission_but_lets_particles_live_out_and_play_does_not_restart_a_running_system()
    {
        var system = System(s =>
        {
            s.EmissionRate = 10f;
            s.StartLifetime = 0.5f;
        });
        Frames(3, 0.1f);
        system.Stop();
        Assert.Equal(3, system.ParticleCount);
        // IsPlaying covers living particles as well as emission, so it stays true after Stop until
        // the last one dies.
        Assert.True(system.IsPlaying);
        // Five more frames are 0.5 s, the full lifetime, so even the youngest particle is gone.
        Frames(5, 0.1f);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);

        system.Play();
        Frames(2, 0.1f);
        var time = system.Time;
        system.Play();
        Assert.Equal(time, system.Time);
        // A time of 0.2 shows both rules: the first Play began again from 0 after the system had
        // run out, and the second left the running clock alone.
        Assert.Equal(0.2f, time, 4);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_emitting_after_one_cycle_and_bursts_repeat_when_it_loops()
    {
        var once = System(s =>
        {
            s.Duration = 0.5f;
            s.Looping = false;
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0.25f, 2)];
            s.StartLifetime = 10f;
        });
        var looping = System(s =>
        {
            s.Duration = 0.5f;
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0.25f, 2)];
            s.StartLifetime = 10f;
        });
        // Eight frames of 0.25 s are 2 s, or four cycles of 0.5 s. The looping system bursts in
        // each, 4 x 2 = 8, the other only in its first. The lifetime of 10 s keeps them all alive
        // to be counted.
        Frames(8, 0.25f);
        Assert.Equal(2, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.Equal(8, looping.ParticleCount);
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void Becoming_enabled_again_starts_over_and_the_seed_fixes_the_directions()
    {
        Vector3[] Velocities(ParticleSystem s) => s.Particles.Select(p => p.Velocity).ToArray();
        void Setup(ParticleSystem s)
        {
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 5)];
            s.ConeAngle = 90f;
            s.RandomSeed = 42;
            s.StartLifetime = 10f;
        }
        var a = System(Setup);
        var b = System(Setup);
        Assert.Equal(Velocities(a), Velocities(b));
        // A cone of 90 degrees is the full opening, so a direction leans at most 45 degrees from
        // up. At the default speed of 5 the upward part is then at least 5 x cos 45° = 3.54; the
        // small allowance absorbs rounding.
        Assert.All(a.Particles, p => Assert.True(p.Velocity.Y >= 5f * MathF.Cos(MathF.PI / 4f) - 1e-4f));

        Frames(3, 0.25f);
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        // Five rather than ten particles, all of age 0, show that switching the object off and on
        // drops the old burst and fires it again.
        Assert.Equal(5, a.ParticleCount);
        Assert.All(a.Particles, p => Assert.Equal(0f, p.Age));
    }

    /// <summary>
    /// With a start speed of 0, only the move of the object can shift a particle. Both bursts go
    /// out at the origin during activation, before the move to x 7, so the local particle is
    /// carried along and the world one stays at zero.
    /// </summary>
    [Fact]
    public void Local_particles_follow_the_system_and_world_ones_stay_behind()
    {
        void Setup(ParticleSystem s, bool world)
        {
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.StartSpeed = 0f;
            s.StartLifetime = 10f;
            s.WorldSpace = world;
        }
        var local = System(s => Setup(s, false));
        var world = System(s => Setup(s, true));
        local.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        world.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        Engine.Step(0.1f);
        Assert.Equal(new Vector3(7f, 0f, 0f), local.WorldPositionOf(local.Particles[0]));
        Assert.Equal(Vector3.Zero, world.WorldPositionOf(world.Particles[0]));
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_s_life()
    {
        var system = System(s =>
        {
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.StartLifetime = 1f;
            s.StartColor = new Color(1f, 0f, 0f, 1f);
            s.EndColor = new Color(0f, 0f, 1f, 0f);
            s.StartSize = 2f;
            s.EndSizeFactor = 3f;
        });
        Engine.Step(0.5f);
        var p = system.Particles[0];
        // Halfway through life each colour channel, alpha included, is the mean of its start and
        // end.
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), system.ColorOf(p));
        // EndSizeFactor multiplies StartSize and is not a size itself: halfway the factor is 2,
        // between 1 and 3, and 2 x 2 = 4.
        Assert.Equal(4f, system.SizeOf(p));
    }

    [Fact]
    public void Gravity_pulls_particles_down_step_by_step()
    {
        var system = System(s =>
        {
            s.EmissionRate = 0f;
            s.Bursts = [new ParticleBurst(0f, 1)];
            s.ConeAngle = 0f;
            s.StartSpeed = 10f;
            s.Gravity = 20f;
            s.StartLifetime = 10f;
        });
        // Each 0.5 s step takes 10 off the speed, then moves: 0 after the first step, then -10 x 0.5 after the second.
        Engine.Step(0.5f);
        // This pins the order of speed before position. Moving first would give 5 here instead of
        // 0.
        Assert.Equal(0f, system.Particles[0].Position.Y, 4);
        Engine.Step(0.5f);
        Assert.Equal(-5f, system.Particles[0].Position.Y, 4);
    }
}
