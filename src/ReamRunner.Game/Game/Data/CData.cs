using ReamRunner.Framework;

namespace ReamRunner.Game.Data;

/// <summary>All persisted progress and settings; every change is written to the store.</summary>
public sealed class CData : Contract<CData>
{
    public ReactiveProperty<int> Money { get; } = new();
    public ReactiveProperty<int> CurrentLevelNumber { get; } = new();
    public ReactiveProperty<int> SelectedSkinId { get; } = new();
    /// <summary>One entry per skin in global order; replaced as a whole when loaded.</summary>
    public ReactiveProperty<List<SkinItemData>> SkinItemsData { get; } = new(new List<SkinItemData>());
    public ReactiveProperty<bool> VibrationEnabled { get; } = new();
    public ReactiveProperty<bool> SoundEnabled { get; } = new();
    public ReactiveProperty<int> SpeedUpgradeLvl { get; } = new();
    public ReactiveProperty<int> StartSizeUpgradeLvl { get; } = new();
    public ReactiveProperty<float> CurrentTimeDamage { get; } = new();
    public ReactiveProperty<int> DynamicDifficultyCounter { get; } = new();
    public ReactiveProperty<int> GiftSkinProgress { get; } = new();
    public ReactiveProperty<int> CurrentBuildingId { get; } = new();
    public ReactiveProperty<int> CurrentBuildingPartsCollected { get; } = new();
    public ReactiveProperty<int> LevelPaperCollected { get; } = new();
    public ReactiveProperty<float> CurrentAdMultiplier { get; } = new();

    /// <summary>Erases the whole store; the next start is a first start.</summary>
    public ReactiveCommand ResetData { get; } = new();
}
