using ReamRunner.Engine.Pooling;
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Gameplay.CameraFx;

/// <summary>Returns a pooled particle effect to the shared pool once it has finished playing.</summary>
public sealed class DespawnAfterPlay : Component
{
    public ParticleSystem? ps;
    private SpawnPool _pool = null!;

    protected override void Awake()
    {
        _pool = PoolManager.Pools[MDamagePopupInfo.SharedPoolName];
        ps ??= GetComponent<ParticleSystem>();
    }

    protected override void Update()
    {
        if (ps is null || ps.IsPlaying) return;
        // An effect placed without the pool has nowhere to return to; it goes away instead of warning every frame.
        if (_pool.IsSpawned(Transform)) _pool.Despawn(Transform);
        else Destroy(GameObject);
    }
}
