using ReamRunner.Framework;
using ReamRunner.Game.Flow;

namespace ReamRunner.Content.Levels;

/// <summary>The developer's F5: reload the level files and restart the current level with them.</summary>
public sealed class ContentReloadKey : Component
{
    public const KeyCode Key = KeyCode.F5;

    public ContentReloader? reloader;

    protected override void Update()
    {
        if (reloader is null || !Input.GetKeyDown(Key)) return;
        if (reloader.Reload()) App.Common.Resolve<CGame>()?.RestartLevel.Execute(Unit.Default);
    }
}
