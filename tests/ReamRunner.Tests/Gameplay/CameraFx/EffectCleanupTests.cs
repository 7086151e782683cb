/*
 * Checks that short-lived effects remove themselves, by a timer or when their particles end.
 * FX_Stop destroys its object once timeLeft is used up. DespawnAfterPlay returns an instance to
 * the pool that spawned it, or destroys one that was placed directly, so the same burst template
 * serves both cases.
 */
using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.CameraFx;

namespace ReamRunner.Tests.Gameplay.CameraFx;

public class EffectCleanupTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(0f, 1, 1)]       // gone after its first frame
    [InlineData(-1f, 1, 1)]
    [InlineData(0.5f, 29, 31)]  // alive at 29 frames (0.48 s), gone by 31 (0.52 s)
    public void FX_Stop_destroys_its_object_when_its_time_runs_out(float timeLeft, int aliveUpTo, int goneBy)
    {
        var effect = new GameObject("effect");
        effect.AddComponent<FX_Stop>(f => f.timeLeft = timeLeft);

        // Times of zero or less have no frame at which the object must still live, so the check is
        // skipped for them.
        if (aliveUpTo > 1)
        {
            _t.AdvanceFrames(aliveUpTo);
            Assert.False(effect.IsDestroyed);
        }
        // Advances only the remainder: 31 - 29 = 2 frames for the timed case, 1 for the others.
        _t.AdvanceFrames(goneBy - (aliveUpTo > 1 ? aliveUpTo : 0));
        Assert.True(effect.IsDestroyed);
    }

    private static Prefab BurstTemplate() => new("burst", parent =>
    {
        var go = new GameObject("burst", parent);
        go.AddComponent<ParticleSystem>(ps =>
        {
            // One burst of five at time 0, living 0.3 s and never looping, so the effect surely
            // ends.
            ps.Loop = false;
            ps.Duration = 0.2f;
            ps.StartLifetime = 0.3f;
            ps.RateOverTime = 0f;
            ps.Bursts = [new ParticleBurst(0f, 5)];
        });
        go.AddComponent<DespawnAfterPlay>();
        return go;
    });

    [Fact]
    public void A_pooled_effect_goes_back_to_the_shared_pool_once_its_particles_are_gone()
    {
        var pool = PoolManager.Pools[MDamagePopupInfo.SharedPoolName];
        var instance = pool.Spawn(BurstTemplate(), Vector3.Zero, Quaternion.Identity);
        var ps = instance.GetComponent<ParticleSystem>()!;

        // Three frames are 0.05 s, well inside the particles' 0.3 s life.
        _t.AdvanceFrames(3);
        Assert.True(ps.IsPlaying);
        Assert.True(pool.IsSpawned(instance));

        _t.AdvanceSeconds(0.6);
        Assert.False(pool.IsSpawned(instance));
        Assert.False(instance.GameObject.ActiveSelf);
        // Inactive but not destroyed: the pool keeps the instance for reuse.
        Assert.False(instance.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_effect_placed_without_the_pool_is_destroyed_instead_of_despawned()
    {
        var effect = BurstTemplate().Instantiate();

        _t.AdvanceSeconds(0.6);

        Assert.True(effect.IsDestroyed);
    }
}
