namespace ReamRunner.Game.Data;

/// <summary>Unlock state of one skin, stored as {"IsUnlocked":true} in the skin list.</summary>
public sealed class SkinItemData
{
    public bool IsUnlocked { get; set; }
}
