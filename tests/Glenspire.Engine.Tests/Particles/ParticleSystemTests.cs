/*
 * Checks particle emission, lifetimes, seeding, simulation spaces and colour gradients. The Burst
 * helper makes a system with a fixed seed and a single burst, which a test adjusts, plays and then
 * advances. Stepping the runtime goes through the frame clock and its cap, while Simulate moves
 * one system directly and takes steps of any size. The results are read from the particle list and
 * the playing, emitting and stopped flags.
 */
using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Geometry;
using Glenspire.Engine.Particles;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.Particles;

public class ParticleSystemTests
{
    private readonly GameRuntime _runtime = new();

    /// <summary>
    /// Builds the system on an inactive object, so its settings are in place before its created and
    /// enabled calls run. With no steady rate the particles come from the burst alone, and the
    /// fixed seed makes them repeatable.
    /// </summary>
    private ParticleSystem Burst(string name = "Burst", int count = 10, float lifetime = 1f, bool loop = false)
    {
        var o = _runtime.CreateObject(name);
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Settings.PlayOnAwake = false;
        ps.Settings.Loop = loop;
        ps.Settings.Duration = 0.5f;
        ps.Settings.RateOverTime = 0;
        ps.Settings.StartLifetime = lifetime;
        ps.Settings.Bursts.Add(new ParticleBurst(0f, count));
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 42;
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_spawns_at_once_and_dies_on_its_clock_then_the_system_stops()
    {
        var ps = Burst();
        ps.Play();

        // Frames are kept under the frame clock's cap of a third of a second.
        _runtime.Step(0.25f);
        // Half a second has now passed, which is the whole duration. Emission is over, but the
        // particles have half of their second left and keep the system playing.
        _runtime.Step(0.25f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(0.5f, ps.Particles[0].RemainingLifetime, 4);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);

        _runtime.Step(0.25f);
        Assert.Equal(10, ps.ParticleCount);
        // The fourth quarter second ends the lifetimes. With no particles left and no loop, the
        // system stops by itself.
        _runtime.Step(0.25f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_another_seed_other_ones()
    {
        var a = Burst("A");
        var b = Burst("B");
        var c = Burst("C");
        c.RandomSeed = 7;
        // A range makes the speed a drawn value, so a difference in seed shows in the positions
        // after one step.
        a.Settings.StartSpeed = b.Settings.StartSpeed = c.Settings.StartSpeed = new ParticleRange(1, 10);

        foreach (var ps in new[] { a, b, c })
        {
            ps.Play();
        }
        _runtime.Step(0.1f);

        Assert.Equal(a.Particles.Select(p => p.Position), b.Particles.Select(p => p.Position));
        Assert.NotEqual(a.Particles.Select(p => p.Position), c.Particles.Select(p => p.Position));
    }

    [Fact]
    public void Steady_emission_loops_up_to_the_cap_and_never_steps_backwards()
    {
        var ps = Burst(count: 3, lifetime: 10f, loop: true);
        ps.Settings.RateOverTime = 10;
        ps.Settings.MaxParticles = 12;
        ps.Play();

        _runtime.Step(0.3f);
        // Three from the burst and 10 per second × 0.3 s = 3 from the steady rate.
        Assert.Equal(6, ps.ParticleCount);
        // A negative or zero step must change neither the particles nor the clock.
        ps.Simulate(-1f);
        ps.Simulate(0f);
        Assert.Equal(6, ps.ParticleCount);
        Assert.Equal(0.3f, ps.CycleTime, 4);

        // The second cycle starts at 0.5 s with a new burst of three.
        _runtime.Step(0.3f);
        // The 6 from before, 3 more from the rate and 3 from the new burst make 12, which is
        // exactly the cap. None dies within its 10 s, so the next step cannot add any.
        Assert.Equal(12, ps.ParticleCount);
        _runtime.Step(1f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void A_huge_burst_or_rate_costs_no_more_than_the_cap()
    {
        // Spawning such numbers one by one would not end in useful time, so the cap has to limit
        // the work and not just the result.
        var ps = Burst(count: int.MaxValue);
        ps.Settings.MaxParticles = 50;
        ps.Settings.RateOverTime = 1e12f;
        ps.Play();

        _runtime.Step(0.1f);

        Assert.Equal(50, ps.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_children_and_stop_can_clear()
    {
        var parent = Burst("Parent");
        var child = Burst("Child");
        // Parented only after both were set up; playing the parent reaches the child through the
        // object hierarchy.
        child.GameObject.SetParent(parent.GameObject);

        parent.Play();
        _runtime.Step(0.1f);
        Assert.Equal(10, child.ParticleCount);

        parent.Stop(withChildren: true, clear: true);
        Assert.True(child.IsStopped);
        Assert.Equal(0, child.ParticleCount);

        // The child keeps its stopped state because the call is limited to the parent.
        parent.Play(withChildren: false);
        Assert.True(child.IsStopped);
        Assert.True(parent.IsPlaying);
    }

    [Fact]
    public void An_automatic_seed_is_fresh_for_each_run()
    {
        var ps = Burst();
        ps.UseAutoRandomSeed = true;

        ps.Play();
        // The seed in use is settled when a run begins, so it is read after Play. The fixed seed
        // set by the helper no longer counts.
        var first = ps.CurrentSeed;
        ps.Stop(clear: true);
        ps.Play();

        Assert.NotEqual(first, ps.CurrentSeed);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves()
    {
        var local = Burst("Local");
        var world = Burst("World");
        world.Settings.SimulationSpace = SimulationSpace.World;
        foreach (var ps in new[] { local, world })
        {
            // No speed and a point shape keep the particles exactly where they were born, so a
            // change in their world place can only come from the emitter.
            ps.Settings.StartSpeed = 0;
            ps.Settings.Shape = ParticleShape.Point;
            ps.Transform.Position = new Vector3(5, 0, 0);
            ps.Play();
        }
        _runtime.Step(0.1f);
        local.Transform.Position = world.Transform.Position = new Vector3(50, 0, 0);

        // Local particles are stored relative to the emitter and move with it to 50. World
        // particles keep their birthplace at 5, and SpaceToWorld accounts for the difference.
        Assert.Equal(Vector3.Zero, local.Particles[0].Position);
        Assert.Equal(new Vector3(50, 0, 0), Vector3.Transform(local.Particles[0].Position, local.SpaceToWorld()));
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Transform(world.Particles[0].Position, world.SpaceToWorld()));
    }

    [Theory]
    [InlineData(0.1f, 0)]
    [InlineData(0.25f, 0)]
    [InlineData(0.3f, 1)]
    [InlineData(0.5f, 1)]
    [InlineData(0.51f, 2)]
    [InlineData(1f, 2)]
    public void A_fixed_gradient_gives_each_key_its_share(float t, int key)
    {
        Color[] colors = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];
        var g = new Gradient { Mode = GradientMode.Fixed };
        // Ratios 1, 1, 2 out of 4.
        g.SetKeys(colors.Select((c, i) => new GradientColorKey(c, new[] { 0.25f, 0.5f, 1f }[i])), [new GradientAlphaKey(1, 0.25f)]);

        // A key holds up to and including its own time: 0.25 still gives the first colour and 0.3
        // the second, 0.5 still the second and 0.51 the third.
        Assert.Equal(colors[key], g.Evaluate(t));
    }

    [Fact]
    public void A_gradient_keeps_its_first_eight_keys_and_blends_by_default()
    {
        var g = new Gradient();
        g.SetKeys(Enumerable.Range(0, 10).Select(i => new GradientColorKey(new Color(i / 10f, 0, 0), i / 9f)), []);

        Assert.Equal(8, g.ColorKeys.Count);
        // The eighth key has a red of 0.7 at time 7/9. Past the last kept key its colour holds, so
        // the dropped 0.8 and 0.9 must not show.
        Assert.Equal(0.7f, g.Evaluate(1f).R, 4);
        var two = new Gradient();
        two.SetKeys([new GradientColorKey(Color.Black, 0), new GradientColorKey(Color.White, 1)], [new GradientAlphaKey(0, 0), new GradientAlphaKey(1, 1)]);
        // Halfway between the keys, colour and alpha are each blended to one half.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), two.Evaluate(0.5f));
    }

    [Fact]
    public void Start_colours_are_drawn_from_the_gradient()
    {
        var ps = Burst(count: 200);
        var g = new Gradient { Mode = GradientMode.Fixed };
        g.SetKeys([new GradientColorKey(new Color(1, 0, 0), 0.5f), new GradientColorKey(new Color(0, 0, 1), 1f)], []);
        ps.Settings.StartColor = new ParticleColor(g);

        ps.Play();
        _runtime.Step(0.1f);

        var reds = ps.Particles.Count(p => p.Color.R == 1f);
        // Each particle is purely red or purely blue, as a fixed gradient does not mix its keys.
        Assert.Equal(200, ps.Particles.Count(p => p.Color.R == 1f || p.Color.B == 1f));
        // The keys split the range in half, so about 100 of the 200 should be red. The fixed seed
        // makes the count the same on each run.
        Assert.InRange(reds, 70, 130);
    }

    [Theory]
    [InlineData(0.5f, 1e6f)]
    [InlineData(0f, 1e6f)]
    [InlineData(0f, 1e9f)]
    public void A_step_over_countless_cycles_ends_with_the_particles_of_the_last_lifetime(float duration, float step)
    {
        var ps = Burst(count: 0, lifetime: 1f, loop: true);
        ps.Settings.Duration = duration;
        ps.Settings.RateOverTime = 100;
        ps.Play();

        // Called directly because the frame clock would cut the step. At 0.5 s a cycle, 1e6 s hold
        // two million cycles, and a duration of zero has no length to count by, so walking through
        // them one by one is no option.
        ps.Simulate(step);

        Assert.True(ps.IsEmitting);
        // A rate of 100 per second with a lifetime of 1 s leaves about 100 alive; one either way
        // allows for rounding at the edges.
        Assert.InRange(ps.ParticleCount, 99, 101);
        Assert.All(ps.Particles, p => Assert.InRange(p.RemainingLifetime, 0f, 1f));
    }

    [Fact]
    public void A_step_that_is_not_finite_changes_nothing()
    {
        var ps = Burst(count: 5, loop: true);
        ps.Play();
        _runtime.Step(0.1f);

        // Neither value may reach the clock or the lifetimes: a NaN added to them would stay there
        // for good.
        ps.Simulate(float.PositiveInfinity);
        ps.Simulate(float.NaN);

        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0.1f, ps.CycleTime, 4);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-10f)]
    [InlineData(float.NegativeInfinity)]
    public void A_rate_that_is_no_count_emits_nothing_and_a_good_rate_later_emits_again(float badRate)
    {
        var ps = Burst(count: 0, lifetime: 10f, loop: true);
        ps.Settings.RateOverTime = badRate;
        ps.Play();

        ps.Simulate(0.3f);
        Assert.Equal(0, ps.ParticleCount);

        ps.Settings.RateOverTime = 10;
        ps.Simulate(0.3f);
        // Exactly 10 per second × 0.3 s. The bad rate must leave nothing in the running count: a
        // leftover NaN would block emission, and a debt of 3 from the rate of -10 would swallow
        // these three.
        Assert.Equal(3, ps.ParticleCount);
    }
}
