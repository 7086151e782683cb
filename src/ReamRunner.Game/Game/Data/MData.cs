/*
 * Carries the player's progress between the settings store and the reactive properties of the
 * CData contract. Start-up has a fixed order: resolve the configuration, load the stored values,
 * register the contract, wait for the skin collection, then subscribe the writers. After that a
 * changed number or flag goes to the store under its own key, while skin unlocks arrive as
 * collection events and rewrite the whole skin list as JSON. The skin list is matched to skins by
 * position alone, so it depends on the order of pages and items in the configuration.
 */
using ReamRunner.Engine.Storage;
using ReamRunner.Framework;
using ReamRunner.Game.Collection;
using ReamRunner.Game.Config;
using ReamRunner.Services.Vibrations;
using ReamRunner.UI.Framework;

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

    /// <summary>
    /// Runs before the writers are subscribed, so these assignments do not write the loaded values
    /// or defaults back to the store.
    /// </summary>
    private void Load()
    {
        var core = _config.Core;
        var c = _contract;
        c.CurrentLevelNumber.Value = PlayerPrefs.GetInt(Keys.CurrentLevelNumber, 0);
        c.Money.Value = PlayerPrefs.GetInt(Keys.Money, 0);
        c.SpeedUpgradeLvl.Value = PlayerPrefs.GetInt(Keys.SpeedUpgradeLvl, 0);
        c.StartSizeUpgradeLvl.Value = PlayerPrefs.GetInt(Keys.StartSizeUpgradeLvl, 0);
        c.SelectedSkinId.Value = PlayerPrefs.GetInt(Keys.SelectedSkinId, 0);
        c.VibrationEnabled.Value = GetBoolFromPrefs(Keys.VibrationEnabled, true);
        c.SoundEnabled.Value = GetBoolFromPrefs(Keys.SoundEnabled, true);
        c.SkinItemsData.Value = LoadSkinItems();
        c.DynamicDifficultyCounter.Value = PlayerPrefs.GetInt(Keys.DynamicDifficultyCounter, 0);
        // The fallback comes from the tuning asset instead of zero, so a player without this key
        // starts at the configured damage; the ad multiplier below does the same.
        c.CurrentTimeDamage.Value = PlayerPrefs.GetFloat(Keys.CurrentTimeDamage, core.timeDamage);
        c.GiftSkinProgress.Value = PlayerPrefs.GetInt(Keys.GiftSkinProgress, 0);
        c.CurrentBuildingId.Value = PlayerPrefs.GetInt(Keys.CurrentBuildingId, 0);
        c.CurrentBuildingPartsCollected.Value = PlayerPrefs.GetInt(Keys.CurrentBuildingPartsCollected, 0);
        c.LevelPaperCollected.Value = PlayerPrefs.GetInt(Keys.LevelPaperCollected, 0);
        c.CurrentAdMultiplier.Value = PlayerPrefs.GetFloat(Keys.CurrentAdMultiplier, core.minAdRewardMultiplier);
    }

    private List<SkinItemData> LoadSkinItems()
    {
        int skinCount = SkinItemsJson.CountSkins(_config.CollectionPages);
        if (!PlayerPrefs.HasKey(Keys.SkinItemsData)) return SkinItemsJson.Default(skinCount);

        string stored = PlayerPrefs.GetString(Keys.SkinItemsData);
        // Entry i belongs to the skin with Id i, counted across all pages. With 4 stored entries
        // and 6 configured skins, two locked ones are appended. A skin inserted before existing
        // ones would shift their flags, so new skins belong at the end of the last page.
        if (SkinItemsJson.TryParse(stored, out var items))
        {
            // Skins added by an update start locked.
            while (items.Count < skinCount) items.Add(new SkinItemData());
            // A list longer than the configuration is returned uncut, and its surplus flags
            // survive the next write.
            return items;
        }

        // A broken save must not stop the game: keep the text aside and start from the default skins.
        PlayerPrefs.SetString(Keys.CorruptSkinItemsData, stored);
        // Removed only after the copy is made; the next start then finds no key and takes the
        // default path instead of reporting the same text again.
        PlayerPrefs.DeleteKey(Keys.SkinItemsData);
        Debug.LogError(LogPrefix + "Stored \"" + Keys.SkinItemsData + "\" is not a skin list; it is kept under \"" +
                       Keys.CorruptSkinItemsData + "\" and the skins start from the default.");
        return SkinItemsJson.Default(skinCount);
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

    /// <summary>Every key goes, other modules' too; the values in memory stay until the game quits.</summary>
    private static void EraseStore()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }
}
