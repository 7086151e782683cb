/*
 * Drives particle systems through simulated time and checks how many particles live, how old they
 * are and where they go. Most tests build a system with MakeSystem, advance the frames of the
 * shared test world, then read the counts and the playing and emitting flags. The allocation test
 * instead calls Simulate directly, so that only the simulation is measured. Counts that depend on
 * where a frame boundary falls are checked as a range or with a tolerance.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class ParticleSystemTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Starts from a one-second, non-looping system that emits nothing by itself and whose
    /// particles live 10 s, longer than these tests run. The configure callback comes last, so a
    /// test overrides just the values it is about.
    /// </summary>
    private static ParticleSystem MakeSystem(Action<ParticleSystem> configure, GameObject? go = null)
    {
        go ??= new GameObject("fx");
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.RateOverTime = 0f;
            p.Loop = false;
            p.Duration = 1f;
            p.StartLifetime = 10f;
            configure(p);
        });
    }

    /// <summary>
    /// At a density of a quarter, 20 particles become 5, while a burst of 1 would become 0.25 and
    /// is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 5)]  // Low: a quarter
    [InlineData(1, 20, 10)] // Medium: a half
    [InlineData(2, 20, 20)]
    [InlineData(3, 20, 20)]
    [InlineData(0, 1, 1)]   // a burst never thins out to nothing
    public void A_burst_is_scaled_by_the_quality_levels_particle_density(int level, int burst, int expected)
    {
        QualitySettings.SetQualityLevel(level);
        var fx = MakeSystem(p => p.Bursts = [new ParticleBurst(0f, burst)]);

        _t.AdvanceFrames(3);

        Assert.Equal(expected, fx.ParticleCount);
    }

    [Fact]
    public void A_steady_rate_emits_over_the_duration_then_stops_emitting()
    {
        var fx = MakeSystem(p =>
        {
            p.RateOverTime = 30f;
            p.Duration = 2f;
        });

        _t.AdvanceSeconds(1.0);
        // 30 per second for one second gives 30, with one either way for the frame on which the
        // last particle falls.
        Assert.InRange(fx.ParticleCount, 29, 31);
        Assert.True(fx.IsEmitting);

        _t.AdvanceSeconds(2.0);
        // Three seconds have passed but emission ended at two, so the count stays near 30 × 2 =
        // 60. None has died, as lifetimes are 10 s.
        Assert.InRange(fx.ParticleCount, 59, 61);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying, "particles still alive keep the system playing");
    }

    [Fact]
    public void Particles_die_at_their_lifetime_and_the_finished_system_destroys_its_object()
    {
        var go = new GameObject("pickup fx");
        var fx = MakeSystem(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.StartLifetime = 0.5f;
            p.Duration = 0.2f;
            p.StopAction = ParticleStopAction.Destroy;
        }, go);

        // The burst fires at time 0, so after 0.4 s its particles are about 0.4 s old and short of
        // their 0.5 s lifetime. Emission already ended at 0.2 s, which must not end the system
        // while they live.
        _t.AdvanceSeconds(0.4);
        Assert.Equal(10, fx.ParticleCount);
        Assert.All(fx.Particles.ToArray(), p => Assert.InRange(p.Age, 0.35f, 0.45f));

        // At 0.6 s the particles have passed their lifetime. With nothing alive or left to emit,
        // the system finishes, and that triggers the stop action on the object.
        _t.AdvanceSeconds(0.2);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Lifetimes_are_drawn_from_the_start_lifetime_range()
    {
        var fx = MakeSystem(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 50)];
            p.StartLifetime = new MinMax(0.5f, 1.5f);
            // Capacity equals the burst, so all 50 particles fit and each drawn lifetime can be
            // inspected.
            p.MaxParticles = 50;
        });
        // One frame is enough to fire the burst, and at 0.5 s or more no particle can have died
        // before the lifetimes are copied.
        _t.AdvanceFrames(1);
        var lifetimes = fx.Particles.ToArray().Select(p => p.Lifetime).ToArray();

        Assert.Equal(50, lifetimes.Length);
        Assert.All(lifetimes, l => Assert.InRange(l, 0.5f, 1.5f));
        Assert.True(lifetimes.Max() - lifetimes.Min() > 0.5f, "lifetimes spread over the range");

        _t.AdvanceSeconds(1.0);
        int alive = fx.ParticleCount;
        // Survivors are those drawn above the elapsed second. The earlier frame adds slightly to
        // their age, so lifetimes just over 1 s may already have ended, hence the tolerance.
        Assert.Equal(lifetimes.Count(l => l > 1.0f), alive, tolerance: 2);
    }

    [Fact]
    public void A_looping_system_fires_its_bursts_again_every_cycle()
    {
        var fx = MakeSystem(p =>
        {
            p.Loop = true;
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0.1f, 3)];
        });

        // Cycles begin every 0.5 s, so bursts fall at 0.1, 0.6, 1.1 and 1.6 s: four times 3 makes
        // 12. The next is due at 2.1 s, just after the run ends.
        _t.AdvanceSeconds(2.05);

        Assert.Equal(12, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
    }

    [Fact]
    public void The_particle_array_never_grows_past_its_capacity()
    {
        var fx = MakeSystem(p =>
        {
            p.MaxParticles = 5;
            p.Bursts = [new ParticleBurst(0f, 50)];
            p.RateOverTime = 100f;
        });

        // Burst, steady rate and the manual Emit all ask for more than the five slots, so each way
        // of emitting meets the same cap.
        _t.AdvanceSeconds(0.5);
        fx.Emit(10);

        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_stop_with_clear_ends_at_once()
    {
        var fx = MakeSystem(p =>
        {
            p.Loop = true;
            p.RateOverTime = 20f;
            p.StartLifetime = 1f;
        });
        _t.AdvanceSeconds(0.5);
        // Half a second at 20 per second gives about 10, none of them yet at the 1 s lifetime.
        int live = fx.ParticleCount;

        fx.Stop();
        // The oldest particles are now near 1 s and the youngest near 0.5 s, so some must remain.
        // The count may only fall from its value at the stop.
        _t.AdvanceSeconds(0.5);
        Assert.InRange(live, 9, 11);
        Assert.InRange(fx.ParticleCount, 1, live);
        Assert.True(fx.IsPlaying);
        Assert.False(fx.IsEmitting);

        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);

        // Play after a cleared stop starts emission afresh, so the same half second yields about
        // 10 again.
        fx.Play();
        _t.AdvanceSeconds(0.5);
        Assert.InRange(fx.ParticleCount, 9, 11);
    }

    [Fact]
    public void A_start_delay_holds_the_first_burst_back()
    {
        var fx = MakeSystem(p =>
        {
            p.StartDelay = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 10)];
        });

        // Burst time 0 counts from the end of the delay: nothing at 0.4 s, all ten at 0.6 s.
        _t.AdvanceSeconds(0.4);
        Assert.Equal(0, fx.ParticleCount);
        _t.AdvanceSeconds(0.2);
        Assert.Equal(10, fx.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Gravity_pulls_down_in_the_world_whatever_the_objects_rotation(ParticleSimulationSpace space)
    {
        var go = new GameObject("fx");
        go.Transform.Position = new Vector3(3, 10, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0); // local +z points down, local +y forward
        var fx = MakeSystem(p =>
        {
            p.SimulationSpace = space;
            p.GravityModifier = 1f;
            // No starting speed and no spawn radius leave gravity as the only motion, so any
            // sideways drift comes from applying it along the wrong axes.
            p.StartSpeed = 0f;
            p.ShapeRadius = 0f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        }, go);

        _t.AdvanceSeconds(1.0);

        // WorldPosition brings a particle of either simulation space into world coordinates, which
        // lets both cases share the same expectations.
        var world = fx.WorldPosition(fx.Particles[0]);
        Assert.Equal(3f, world.X, 2);
        Assert.Equal(0f, world.Z, 2);
        Assert.InRange(world.Y, 10f - 5.2f, 10f - 4.7f); // about g t² / 2 below the start
    }

    [Fact]
    public void Simulating_allocates_nothing_once_running()
    {
        var fx = MakeSystem(p =>
        {
            p.Loop = true;
            p.RateOverTime = 200f;
            p.StartLifetime = new MinMax(0.2f, 0.6f);
            p.GravityModifier = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 5)];
            p.MaxParticles = 300;
        });
        // Two seconds of warm-up outlast the longest lifetime of 0.6 s several times over, so
        // particles have been born, have died and have been replaced before counting starts.
        for (int i = 0; i < 120; i++) fx.Simulate(1f / 60f);

        using var noCollection = NoCollection.Hold();
        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1200; i++) fx.Simulate(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // At 200 per second and a mean life of 0.4 s about 80 are alive, which shows the measured
        // loop was really simulating.
        Assert.True(fx.ParticleCount > 50);
    }
}
