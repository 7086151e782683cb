using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Framework;
using ReamRunner.UI.LevelEnd;

namespace ReamRunner.Game.Data;

/// <summary>
/// Loads the player's progress from the settings store, publishes <see cref="CData"/>, and from then
/// on writes every change straight back, so there is never a save step to forget.
/// </summary>
public sealed class MData : ManagerBase<CData>
{
    /// <summary>The store keys of the <see cref="CData"/> members.</summary>
    public static class Keys
    {
        /// <summary>
        /// These strings are the save format: after renaming one, the old value is no longer found
        /// and the property loads its default.
        /// </summary>
        public const string Money = "Money";
        public const string CurrentLevelNumber = "CurrentLevelNumber";
        public const string SelectedSkinId = "SelectedSkinId";
        public const string SkinItemsData = "SkinItemsData";
        /// <summary>
        /// This key and the sound key differ from their member names, so they cannot be derived
        /// with nameof.
        /// </summary>
        public const string VibrationEnabled = "vibroEnabled";
        public const string SoundEnabled = "Sound";
        public const string SpeedUpgradeLvl = "SpeedUpgradeLvl";
        public const string StartSizeUpgradeLvl = "StartSizeUpgradeLvl";
        public const string CurrentTimeDamage = "CurrentTimeDamage";
        public const string DynamicDifficultyCounter = "DynamicDifficultyCounter";
        public const string GiftSkinProgress = "GiftSkinProgress";
        public const string CurrentBuildingId = "CurrentBuildingId";
        public const string CurrentBuildingPartsCollected = "CurrentBuildingPartsCollected";
        public const string LevelPaperCollected = "LevelPaperCollected";
        public const string CurrentAdMultiplier = "CurrentAdMultiplier";

        /// <summary>Unreadable skin data is moved here, so a broken save can still be looked at.</summary>
        public const string CorruptSkinItemsData = "SkinItemsData.corrupt";
    }

    private const string LogPrefix = "[MData] ";

    private CConfig _config = null!;
    private CUI _ui = null!;
    /// <summary>
    /// Null until the contract is registered and the collection has been published; only the save
    /// binding uses it.
    /// </summary>
    private CCollection _collection = null!;

    protected override async Task StartUpAsync()
    {
        _config = await ResolveAsync<CConfig>(App.Common);
        _ui = await ResolveAsync<CUI>(Modules.All);
        // Values must be in place before registration, because the collection manager reads the
        // unlock flags as soon as it obtains this contract.
        Load();
        // Before the next await: the collection manager awaits CData before it publishes CCollection.
        RegisterContract(App.Common);
        _collection = await ResolveAsync<CCollection>(App.Common);
        await BindSavingAsync();
        _contract.ResetData.Subscribe(_ => EraseStore()).AddTo(_lifetimeDisposables);
    }

    /// <summary>The stored integer read as a flag (non-zero is true), or <paramref name="noKeyResult"/> when absent.</summary>
    public static bool GetBoolFromPrefs(string prefKey, bool noKeyResult) =>
        PlayerPrefs.HasKey(prefKey) ? PlayerPrefs.GetInt(prefKey) != 0 : noKeyResult;

    /// <summary>
    /// Writes 1 or 0, the form GetBoolFromPrefs reads back.
    /// </summary>
    public static void SetBoolToPrefs(string prefKey, bool setValue) => PlayerPrefs.SetInt(prefKey, setValue ? 1 : 0);

    /// <summary>Every value is held to its meaning here, so no later arithmetic or index trips on a damaged save.</summary>
    private void Load()
    {
        var core = _config.Core;
        var c = _contract;
        int skinCount = SkinItemsJson.CountSkins(_config.CollectionPages);
        c.CurrentLevelNumber.Value = StoredProgress.ReadInt(Keys.CurrentLevelNumber, 0, 0, int.MaxValue);
        c.Money.Value = StoredProgress.ReadInt(Keys.Money, 0, 0, int.MaxValue);
        c.SpeedUpgradeLvl.Value = StoredProgress.ReadInt(Keys.SpeedUpgradeLvl, 0, 0, core.speedPrices.Length);
        c.StartSizeUpgradeLvl.Value = StoredProgress.ReadInt(Keys.StartSizeUpgradeLvl, 0, 0, core.startSizePrices.Length);
        c.SelectedSkinId.Value = StoredProgress.ReadInt(Keys.SelectedSkinId, 0, 0, Math.Max(0, skinCount - 1), StoredProgress.OutOfRange.Default);
        c.VibrationEnabled.Value = StoredProgress.ReadBool(Keys.VibrationEnabled, true);
        c.SoundEnabled.Value = StoredProgress.ReadBool(Keys.SoundEnabled, true);
        c.SkinItemsData.Value = LoadSkinItems(skinCount);
        // The counter is saved before a difficulty change resets it, so it never rests on a threshold.
        c.DynamicDifficultyCounter.Value = StoredProgress.ReadInt(Keys.DynamicDifficultyCounter, 0,
            -Math.Max(0, core.failsForDecrease - 1), Math.Max(0, core.winsForIncrease - 1));
        c.CurrentTimeDamage.Value = StoredProgress.ReadFloat(Keys.CurrentTimeDamage, core.timeDamage,
            Math.Min(core.minTimeDamage, core.timeDamage), Math.Max(core.maxTimeDamage, core.timeDamage));
        // Past full when every skin is already owned: nothing is left to give, and that is no damage.
        c.GiftSkinProgress.Value = StoredProgress.ReadInt(Keys.GiftSkinProgress, 0, 0, int.MaxValue);
        c.CurrentBuildingId.Value = StoredProgress.ReadInt(Keys.CurrentBuildingId, 0, 0, Math.Max(0, core.buildingPrefabs.Count - 1));
        c.CurrentBuildingPartsCollected.Value = StoredProgress.ReadInt(Keys.CurrentBuildingPartsCollected, 0, 0, int.MaxValue);
        c.LevelPaperCollected.Value = StoredProgress.ReadInt(Keys.LevelPaperCollected, 0, 0, int.MaxValue);
        float adCap = AdRewardOffer.Cap(core);
        c.CurrentAdMultiplier.Value = StoredProgress.ReadFloat(Keys.CurrentAdMultiplier, core.minAdRewardMultiplier,
            Math.Min(core.minAdRewardMultiplier, adCap), Math.Max(core.minAdRewardMultiplier, adCap));
    }

    private static List<SkinItemData> LoadSkinItems(int skinCount)
    {
        if (!PlayerPrefs.HasKey(Keys.SkinItemsData)) return SkinItemsJson.Default(skinCount);

        string stored = StoredProgress.RawText(Keys.SkinItemsData);
        if (SkinItemsJson.TryParse(stored, out var items))
        {
            // Skins added by an update start locked.
            while (items.Count < skinCount) items.Add(new SkinItemData());
            if (items.Count > skinCount) DropUnknownSkins(items, skinCount);
            return items;
        }

        // A broken save must not stop the game: keep the text aside and start from the default skins.
        StoredProgress.Reject(Keys.SkinItemsData, "is not a skin list", 0, "the default skin list");
        PlayerPrefs.DeleteKey(Keys.SkinItemsData);
        return SkinItemsJson.Default(skinCount);
    }

    /// <summary>
    /// Entries past the game's last skin name no skin; left in, a damaged save of a million of them is
    /// rewritten whole on every unlock. The original is kept aside, and the trimmed list is stored so
    /// the next start finds a sound one and keeps nothing aside again.
    /// </summary>
    private static void DropUnknownSkins(List<SkinItemData> items, int skinCount)
    {
        StoredProgress.Reject(Keys.SkinItemsData, $"has {items.Count} entries for the game's {skinCount} skins", 0,
            $"its first {skinCount}");
        items.RemoveRange(skinCount, items.Count - skinCount);
        PlayerPrefs.SetString(Keys.SkinItemsData, SkinItemsJson.Write(items));
    }

    private async Task BindSavingAsync()
    {
        var vibrations = await ResolveAsync<CVibrationsManager>(Modules.All);
        // Hands the loaded setting to the vibration module before its flag is bound below, since
        // that flag, not the contract's, is what gets stored.
        vibrations.VibrationsEnabled.Value = _contract.VibrationEnabled.Value;

        var c = _contract;
        var d = _lifetimeDisposables;
        BindInt(c.Money, Keys.Money).AddTo(d);
        BindInt(c.CurrentLevelNumber, Keys.CurrentLevelNumber).AddTo(d);
        BindInt(c.SpeedUpgradeLvl, Keys.SpeedUpgradeLvl).AddTo(d);
        BindInt(c.StartSizeUpgradeLvl, Keys.StartSizeUpgradeLvl).AddTo(d);
        BindBool(vibrations.VibrationsEnabled, Keys.VibrationEnabled).AddTo(d);
        BindBool(c.SoundEnabled, Keys.SoundEnabled).AddTo(d);
        BindInt(c.SelectedSkinId, Keys.SelectedSkinId).AddTo(d);
        // The list property is not bound like the others: an unlock alters an entry inside the
        // list, which does not assign the property a new value.
        _collection.OnItemUnlocked.Subscribe(StoreUnlock).AddTo(d);
        BindInt(c.DynamicDifficultyCounter, Keys.DynamicDifficultyCounter).AddTo(d);
        BindFloat(c.CurrentTimeDamage, Keys.CurrentTimeDamage).AddTo(d);
        BindInt(c.GiftSkinProgress, Keys.GiftSkinProgress).AddTo(d);
        BindInt(c.CurrentBuildingId, Keys.CurrentBuildingId).AddTo(d);
        BindInt(c.CurrentBuildingPartsCollected, Keys.CurrentBuildingPartsCollected).AddTo(d);
        BindInt(c.LevelPaperCollected, Keys.LevelPaperCollected).AddTo(d);
        BindFloat(c.CurrentAdMultiplier, Keys.CurrentAdMultiplier).AddTo(d);
    }

    /// <summary>
    /// The key travels as subscription state, so the static lambda captures nothing; the float and
    /// bool variants work alike.
    /// </summary>
    private static IDisposable BindInt(ReactiveProperty<int> property, string key) =>
        property.Subscribe(key, static (value, k) => PlayerPrefs.SetInt(k, value));

    private static IDisposable BindFloat(ReactiveProperty<float> property, string key) =>
        property.Subscribe(key, static (value, k) => PlayerPrefs.SetFloat(k, value));

    private static IDisposable BindBool(ReactiveProperty<bool> property, string key) =>
        property.Subscribe(key, static (value, k) => SetBoolToPrefs(k, value));

    private void StoreUnlock(CollectionItem item)
    {
        var items = _contract.SkinItemsData.Value;
        // A negative Id would skip the growing loop and then throw at the indexer.
        if (item.Id < 0)
        {
            Debug.LogError(LogPrefix + "Cannot store the unlock of skin " + item.Id + ".");
            return;
        }
        while (items.Count <= item.Id) items.Add(new SkinItemData());
        // The loop has made this index exist: for Id 5 and 3 entries it adds three locked ones,
        // giving indexes 0 to 5.
        items[item.Id].IsUnlocked = true;
        PlayerPrefs.SetString(Keys.SkinItemsData, SkinItemsJson.Write(items));
    }

    /// <summary>
    /// Writes the progress a won level leads to (its reward paid, the next level) while the game
    /// still shows the level's end; <see cref="StoreLiveProgress"/> writes the values in memory back.
    /// </summary>
    public static void StoreProgressAhead(CData c, int reward, float adMultiplier, int buildingParts)
    {
        PlayerPrefs.SetInt(Keys.Money, c.Money.Value.SaturatingAdd(reward));
        PlayerPrefs.SetInt(Keys.CurrentLevelNumber, c.CurrentLevelNumber.Value.SaturatingAdd(1));
        PlayerPrefs.SetFloat(Keys.CurrentAdMultiplier, adMultiplier);
        PlayerPrefs.SetInt(Keys.CurrentBuildingPartsCollected, buildingParts);
    }

    /// <summary>The keys <see cref="StoreProgressAhead"/> writes, from the values in memory.</summary>
    public static void StoreLiveProgress(CData c)
    {
        PlayerPrefs.SetInt(Keys.Money, c.Money.Value);
        PlayerPrefs.SetInt(Keys.CurrentLevelNumber, c.CurrentLevelNumber.Value);
        PlayerPrefs.SetFloat(Keys.CurrentAdMultiplier, c.CurrentAdMultiplier.Value);
        PlayerPrefs.SetInt(Keys.CurrentBuildingPartsCollected, c.CurrentBuildingPartsCollected.Value);
    }

    /// <summary>Every key goes, other modules' too; the values in memory stay until the game quits.</summary>
    private static void EraseStore()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }
}
