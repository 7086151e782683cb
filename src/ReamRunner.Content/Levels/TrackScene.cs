using ReamRunner.Engine.Physics;
using ReamRunner.Engine.Rendering;
using ReamRunner.Gameplay.Barriers;
using ReamRunner.Gameplay.Boosters;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Content.Levels;

/// <summary>The track's part of the game scene: its systems, its fog and which layers the magnet reaches.</summary>
internal static class TrackScene
{
    private const float FogStart = 22f;
    private const float FogEnd = 75f;

    public static void Build(GameObject systems)
    {
        // Outside the systems root, so the lobby already shows the level in its colours.
        new GameObject(nameof(SColorScheme)).AddComponent<SColorScheme>();
        var barriers = new GameObject(nameof(SBarriersHandler), systems.Transform).AddComponent<SBarriersHandler>();
        var boosters = new GameObject(nameof(SBoostersHandler), systems.Transform)
            .AddComponent<SBoostersHandler>(b => b.collectMagnetFX = LevelContent.MagnetEffect);
        // Outside the systems root too: it works while the lobby is up.
        new GameObject(nameof(PlayWarmup)).AddComponent<PlayWarmup>(w =>
        {
            w.barriers = barriers;
            w.boosters = boosters;
            w.coinBurst = LevelContent.CoinEffect;
        });

        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = FogStart;
        RenderSettings.FogEndDistance = FogEnd;

        // Whatever enters the magnet's reach is paid as a coin, so it reaches coins only.
        var physics = World.Current.Physics;
        for (int layer = 0; layer < 32; layer++)
            if (layer != LayerMask.Coins) physics.IgnoreLayerCollision(LayerMask.Magnet, layer);
    }
}
