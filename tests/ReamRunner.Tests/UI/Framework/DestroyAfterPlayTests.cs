/*
 * Checks that a finished particle effect removes its own game object, while a looping effect or an
 * object without particles is left alone.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.UI.Framework;

public class DestroyAfterPlayTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_one_shot_effect_goes_once_its_last_particle_has_died()
    {
        var go = new GameObject("Puff");
        go.AddComponent<ParticleSystem>(p =>
        {
            // Emission stops at 0.2 s and a particle lives 0.3 s, so the last one dies at about
            // 0.5 s. The object must therefore still exist at 0.4 s and be gone by 0.7 s.
            p.Loop = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
            p.RateOverTime = 50f;
        });
        go.AddComponent<DestroyAfterPlay>();

        _t.AdvanceSeconds(0.4);
        Assert.False(go.IsDestroyed); // emission over, particles still alive

        _t.AdvanceSeconds(0.3);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_looping_effect_and_an_object_without_particles_stay()
    {
        var looping = new GameObject("Smoke");
        looping.AddComponent<ParticleSystem>(p => p.Loop = true);
        looping.AddComponent<DestroyAfterPlay>();
        var plain = new GameObject("Plain");
        plain.AddComponent<DestroyAfterPlay>();

        // Far longer than the one-shot effect above needs to disappear.
        _t.AdvanceSeconds(3);

        Assert.False(looping.IsDestroyed);
        Assert.False(plain.IsDestroyed);
    }
}
