using ReamRunner.Framework;
using ReamRunner.Game.Config;
using ReamRunner.Gameplay.Building;
using ReamRunner.Gameplay.Player;
using ReamRunner.Gameplay.Track;

namespace ReamRunner.Game.Flow;

/// <summary>The level-lifecycle hub: what is being played and the commands that move a run along.</summary>
public sealed class CGame : Contract<CGame>
{
    public ReactiveProperty<Level?> CurrentLevel { get; } = new();
    public ReactiveProperty<int> CurrentReward { get; } = new();
    public ReactiveProperty<float> CurrentMultiplier { get; } = new(1f);
    public ReactiveProperty<ColorConfig.Scheme?> CurrentColorScheme { get; } = new();
    public ReactiveProperty<bool> BonusLevel { get; } = new();
    public ReactiveCommand StartGameplay { get; } = new();
    public ReactiveCommand LoadNextLevel { get; } = new();
    public ReactiveCommand RestartLevel { get; } = new();

    /// <summary>The run has ended; true when won.</summary>
    public ReactiveCommand<bool> OnLevelCompleted { get; } = new();

    public ReactiveCommand Revive { get; } = new();
    public ReactiveCommand SkipLevel { get; } = new();
    public ReactiveCommand StartBuilding { get; } = new();

    /// <summary>The flying paper is used up; true when the building is complete.</summary>
    public ReactiveCommand<bool> FinishBuilding { get; } = new();

    public ReactiveCommand FinishBurning { get; } = new();
    public ReactiveProperty<Player?> Player { get; } = new();
    public ReactiveProperty<PaperBuilding?> Building { get; } = new();
}
