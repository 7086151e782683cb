/*
 * Builds the two one-shot particle objects of the track. Each method makes a new object under the
 * given parent, sets up a particle system that fires a single burst, and adds the component that
 * retires the object after playing. Both take their material from TrackMaterials.Sparkle, so
 * TrackMaterials.Register has to run before either is called, or the material is null.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.CameraFx;

namespace ReamRunner.Content.Levels;

/// <summary>Short bursts: where a coin goes away, and where a magnet booster is taken.</summary>
public static class TrackEffects
{
    public static GameObject CoinBurst(Transform? parent)
    {
        var go = new GameObject("CoinBurst", parent);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.4f;
            // No steady emission: the particles come from the single burst of 10 at time 0.
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 10)];
            p.StartLifetime = new MinMax(0.3f, 0.5f);
            p.StartSpeed = new MinMax(1.5f, 3f);
            p.StartSize = new MinMax(0.08f, 0.16f);
            p.StartColor = new Color(1f, 0.85f, 0.25f);
            // Only the alpha goes to zero, so sparks fade out while keeping their hue.
            p.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
            p.EndSizeMultiplier = 0.3f;
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.15f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            // The cap must stay at or above the burst count of 10, or part of the burst is lost.
            p.MaxParticles = 16;
            p.SharedMaterial = TrackMaterials.Sparkle;
        });
        go.AddComponent<DespawnAfterPlay>(); // spawned from the shared pool, and back into it once played
        return go;
    }

    public static GameObject MagnetBurst(Transform? parent)
    {
        var go = new GameObject("MagnetBurst", parent);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.Loop = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0f;
            p.Bursts = [new ParticleBurst(0f, 24)];
            p.StartLifetime = new MinMax(0.4f, 0.7f);
            p.StartSpeed = new MinMax(2f, 4f);
            p.StartSize = new MinMax(0.1f, 0.2f);
            p.StartColor = new Color(1f, 0.3f, 0.35f);
            p.StartColorRandom = new Color(0.85f, 0.87f, 0.95f);
            p.EndColorMultiplier = new Color(1f, 1f, 1f, 0f);
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            // World space leaves flying sparks where they are if the object itself is moved.
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.MaxParticles = 32;
            p.SharedMaterial = TrackMaterials.Sparkle;
        });
        go.AddComponent<DespawnAfterPlay>(); // spawned from the shared pool, and back into it once played
        return go;
    }
}
