/*
 * Enabling resolves the game and ties sky and fog to its current scheme, while a registering info
 * gets the scheme's id straight away if the game is known, or after its own await if not.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Framework;
using ReamRunner.Framework.Infos;
using ReamRunner.Game.Config;
using ReamRunner.Game.Flow;

namespace ReamRunner.Gameplay.Track;

/// <summary>
/// Puts the current colour scheme on the scene (sky and fog, on every change) and on each track
/// object once, when it registers.
/// </summary>
public class SColorScheme : BaseSystem<ColorSchemeInfo>
{
    private CGame? _game;

    protected override async Task OnSystemEnable()
    {
        _game = await App.Common.ResolveAsync<CGame>();
        _game.CurrentColorScheme.Subscribe(ApplyToScene).AddTo(LifetimeDisposables);
    }

    protected override void OnInfoRegistered(ColorSchemeInfo info)
    {
        if (_game is not null)
        {
            Apply(info, _game);
            return;
        }
        Run(ApplyOnceResolved(info));
    }

    private async Task ApplyOnceResolved(ColorSchemeInfo info)
    {
        _game = await App.Common.ResolveAsync<CGame>();
        // The info may have died while the game was being resolved.
        if (info.IsAlive) Apply(info, _game);
    }

    private static void Apply(ColorSchemeInfo info, CGame game)
    {
        // An info that registers while the scheme is null keeps its own look; later changes reach
        // only sky and fog.
        if (game.CurrentColorScheme.Value is { } scheme) info.SetColorScheme(scheme.id);
    }

    private static void ApplyToScene(ColorConfig.Scheme? scheme)
    {
        if (scheme is null) return;
        RenderSettings.Skybox = scheme.bg;
        RenderSettings.FogColor = scheme.fogColor;
    }
}
