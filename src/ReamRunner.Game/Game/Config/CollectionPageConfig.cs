using System.ComponentModel.DataAnnotations;
namespace ReamRunner.Game.Config;

/// <summary>One page of the skin collection: its skins in display order and the price ladder.</summary>
public sealed class CollectionPageConfig
{
    public List<SkinItemConfig> skinItemConfigs = new();
    [Range(1, 1000000000)] [Length(1, 1000)] public List<int> skinPrices = new();

    /// <summary>Price of the next skin; past the end of the ladder its last price repeats.</summary>
    public int GetSkinItemPrice(int unlockedSkinItemsNumber) =>
        skinPrices[Math.Min(unlockedSkinItemsNumber, skinPrices.Count - 1)];
}
