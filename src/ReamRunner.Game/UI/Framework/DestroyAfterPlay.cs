using ReamRunner.Engine.Rendering;

namespace ReamRunner.UI.Framework;

/// <summary>Removes a one-shot particle effect once it has stopped emitting and its last particle has died.</summary>
public sealed class DestroyAfterPlay : Component
{
    public ParticleSystem? ps;

    protected override void Start() => ps = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (ps is null || IsSystemAlive(ps)) return;
        Destroy(GameObject);
    }

    private static bool IsSystemAlive(ParticleSystem system) => !system.IsDestroyed && (system.IsPlaying || system.ParticleCount > 0);
}
