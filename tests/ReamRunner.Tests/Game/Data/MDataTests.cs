/*
 * Exercises how saved progress is loaded into the CData contract, written back on change and
 * repaired when the stored value is unusable. A test seeds the RecordingStore, calls Start to run
 * a ProgressScene on it, and may call Start again to see what a restart finds, because the store
 * outlives the scene. A rejected value follows one path: its text goes to a ".corrupt" key, one
 * error is logged and a usable value is played instead. SetEveryValue and AssertEveryValue form a
 * pair that SqliteRestartTests also uses on a real file.
 */
using ReamRunner.Game.Collection;
using static ReamRunner.Game.Data.MData;

namespace ReamRunner.Tests.Game.Data;

public class MDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case begins with an empty
    /// store and no scene.
    /// </summary>
    private readonly RecordingStore _store = new();
    private ProgressScene? _scene;

    public void Dispose() => _scene?.Dispose();

    /// <summary>
    /// The running scene is disposed first because both runs register their contracts in the same
    /// App.Common. A scene's Data and Skins are looked up there on each read, so after a restart an
    /// older scene variable no longer answers for its own run.
    /// </summary>
    private ProgressScene Start()
    {
        _scene?.Dispose();
        return _scene = new ProgressScene(_store);
    }

    /// <summary>
    /// Compared in order with the recorded writes, so changing the order in which MData binds its
    /// values means changing this list too. SkinItemsData is missing because a start with no stored
    /// skin list does not write one.
    /// </summary>
    private static readonly string[] KeysWrittenAtBinding =
    [
        Keys.Money, Keys.CurrentLevelNumber, Keys.SpeedUpgradeLvl, Keys.StartSizeUpgradeLvl, Keys.VibrationEnabled,
        Keys.SoundEnabled, Keys.SelectedSkinId, Keys.DynamicDifficultyCounter, Keys.CurrentTimeDamage,
        Keys.GiftSkinProgress, Keys.CurrentBuildingId, Keys.CurrentBuildingPartsCollected, Keys.LevelPaperCollected,
        Keys.CurrentAdMultiplier,
    ];

    [Fact]
    public void A_first_start_has_the_defaults_and_stores_every_key_but_the_skin_list()
    {
        var s = Start();
        var d = s.Data;

        Assert.Equal(0, d.Money.Value);
        Assert.Equal(0, d.CurrentLevelNumber.Value);
        Assert.Equal(0, d.SelectedSkinId.Value);
        // With no stored list the first skin is owned and the other six are locked. This default
        // differs from a stored empty list, which leaves the first skin locked as well.
        Assert.Equal([true, false, false, false, false, false, false], d.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.True(d.SoundEnabled.Value);
        Assert.True(d.VibrationEnabled.Value);
        Assert.True(s.Vibrations.VibrationsEnabled.Value);
        Assert.Equal(ProgressScene.TimeDamage, d.CurrentTimeDamage.Value);
        Assert.Equal(ProgressScene.MinAdMultiplier, d.CurrentAdMultiplier.Value);
        Assert.Equal(0, d.GiftSkinProgress.Value);

        // Binding a value writes it at once, even when it is still the default, so one start fills
        // the store with these keys and nothing else.
        Assert.Equal(KeysWrittenAtBinding, _store.Writes.Select(w => w.Key));
        Assert.False(_store.HasKey(Keys.SkinItemsData));
        Assert.Equal(1, _store.GetInt(Keys.SoundEnabled));
        Assert.Equal(1, _store.GetInt(Keys.VibrationEnabled));
        Assert.Equal(ProgressScene.TimeDamage, _store.GetFloat(Keys.CurrentTimeDamage));
        Assert.Equal(ProgressScene.MinAdMultiplier, _store.GetFloat(Keys.CurrentAdMultiplier));
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Progress_is_published_only_once_the_window_manager_is_there()
    {
        _store.SetInt(Keys.Money, 40);
        // Without the UI contract the constructor's own frame passes and neither CData nor
        // CCollection appears, although the store already holds 40.
        _scene = new ProgressScene(_store, withUi: false);
        Assert.Null(App.Common.Resolve<CData>());
        Assert.Null(App.Common.Resolve<CCollection>());

        ProgressScene.RegisterUi();
        _scene.World.AdvanceFrames(1);

        Assert.Equal(40, _scene.Data.Money.Value);
        Assert.NotNull(App.Common.Resolve<CCollection>());
        // The first recorded write is this test's own SetInt, so it is skipped. Money is then
        // written again at binding although its value came from the store.
        Assert.Equal(KeysWrittenAtBinding, _store.Writes.Skip(1).Select(w => w.Key));
    }

    [Fact]
    public void Every_value_survives_a_restart_on_the_same_store()
    {
        var s = Start();
        SetEveryValue(s);
        // The unlocks have already stored the list before any restart: skins 4 and 6, plus skin 0
        // from the default.
        Assert.Equal(ProgressScene.SkinJson(true, false, false, false, true, false, true), _store.GetString(Keys.SkinItemsData));

        AssertEveryValue(Start());
    }

    /// <summary>A distinctive value in every member, skins 4 and 6 unlocked, vibration switched off in its module.</summary>
    internal static void SetEveryValue(ProgressScene s)
    {
        var d = s.Data;
        d.Money.Value = 1234;
        d.CurrentLevelNumber.Value = 17;
        d.SelectedSkinId.Value = 4;
        // Set on the module and not on CData, so the later check of VibrationEnabled proves that
        // the change travels from the module into the saved data.
        s.Vibrations.VibrationsEnabled.Value = false;
        d.SoundEnabled.Value = false;
        d.SpeedUpgradeLvl.Value = 3;
        d.StartSizeUpgradeLvl.Value = 5;
        d.CurrentTimeDamage.Value = 0.75f;
        d.DynamicDifficultyCounter.Value = -2;
        d.GiftSkinProgress.Value = 60;
        d.CurrentBuildingId.Value = 2;
        d.CurrentBuildingPartsCollected.Value = 11;
        d.LevelPaperCollected.Value = 88;
        d.CurrentAdMultiplier.Value = 5.5f;
        // Positions count through both pages: page 0 holds 0 to 2 and page 1 holds 3 to 6, so 4 is
        // the second skin of page 1 and 6 its last.
        s.Skins.OnItemUnlocked.Execute(s.AllItems[4]);
        s.Skins.OnItemUnlocked.Execute(s.AllItems[6]);
    }

    internal static void AssertEveryValue(ProgressScene s)
    {
        var d = s.Data;
        Assert.Equal(1234, d.Money.Value);
        Assert.Equal(17, d.CurrentLevelNumber.Value);
        Assert.Equal(4, d.SelectedSkinId.Value);
        Assert.False(d.VibrationEnabled.Value);
        Assert.False(s.Vibrations.VibrationsEnabled.Value);
        Assert.False(d.SoundEnabled.Value);
        Assert.Equal(3, d.SpeedUpgradeLvl.Value);
        Assert.Equal(5, d.StartSizeUpgradeLvl.Value);
        Assert.Equal(0.75f, d.CurrentTimeDamage.Value);
        Assert.Equal(-2, d.DynamicDifficultyCounter.Value);
        Assert.Equal(60, d.GiftSkinProgress.Value);
        Assert.Equal(2, d.CurrentBuildingId.Value);
        Assert.Equal(11, d.CurrentBuildingPartsCollected.Value);
        Assert.Equal(88, d.LevelPaperCollected.Value);
        Assert.Equal(5.5f, d.CurrentAdMultiplier.Value);
        Assert.Equal([true, false, false, false, true, false, true], d.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.True(s.AllItems[6].IsUnlocked);
        // The saved id has to lead back to the very item object in the collection, not merely to
        // an equal number.
        Assert.Same(s.AllItems[4], s.Skins.SelectedItem.Value);
    }

    /// <summary>
    /// A null leaves the key out of the store, so the default, on, applies. Both 7 and -1 read as
    /// on; 0 alone among these values reads as off.
    /// </summary>
    [Theory]
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(7, -1, true, true)]
    public void Stored_switches_are_read_as_non_zero_is_on(int? storedSound, int? storedVibration, bool sound, bool vibration)
    {
        if (storedSound is { } so) _store.SetInt(Keys.SoundEnabled, so);
        if (storedVibration is { } vi) _store.SetInt(Keys.VibrationEnabled, vi);

        var s = Start();

        Assert.Equal(sound, s.Data.SoundEnabled.Value);
        Assert.Equal(vibration, s.Data.VibrationEnabled.Value);
        Assert.Equal(vibration, s.Vibrations.VibrationsEnabled.Value);
    }

    [Fact]
    public void Only_a_change_is_written_and_nothing_once_the_manager_is_disabled()
    {
        var s = Start();
        s.Data.Money.Value = 50;
        // Drops the writes made at binding and by the setup, so that the list shows what the next
        // assignments cause.
        _store.Writes.Clear();

        // Assigning the value already held raises no change, hence no write.
        s.Data.Money.Value = 50;
        Assert.Empty(_store.Writes);

        s.Data.Money.Value = 51;
        Assert.Equal([(Keys.Money, (object?)51)], _store.Writes);

        // The contract is fetched before disabling, because s.Data throws once CData is
        // unregistered.
        var data = s.Data;
        s.Manager.Enabled = false;
        data.Money.Value = 99;
        data.SoundEnabled.Value = false;
        Assert.Null(App.Common.Resolve<CData>());
        // The held contract still accepts 99 and false, but its link to the store is cut: the last
        // values written while enabled, 51 and 1, remain.
        Assert.Equal(51, _store.GetInt(Keys.Money));
        Assert.Equal(1, _store.GetInt(Keys.SoundEnabled));
    }

    [Fact]
    public void ResetData_erases_every_key_and_the_next_start_is_a_first_start()
    {
        var s = Start();
        s.Data.Money.Value = 500;
        s.Data.CurrentLevelNumber.Value = 9;
        s.Skins.OnItemUnlocked.Execute(s.AllItems[2]);
        // A key outside the progress values, here to show that the reset clears the whole store
        // and not just what MData writes.
        _store.SetString("qualitySettings", "High");

        s.Data.ResetData.Execute(Unit.Default);

        Assert.DoesNotContain(KeysWrittenAtBinding.Append(Keys.SkinItemsData).Append("qualitySettings"), _store.HasKey);
        // The reset touches the store and leaves the running values alone; the 500 goes away at
        // the next start. Ending the old run must therefore not write its values back.
        Assert.Equal(500, s.Data.Money.Value);

        var d = Start().Data;
        Assert.Equal(0, d.Money.Value);
        Assert.Equal(0, d.CurrentLevelNumber.Value);
        Assert.Equal([true, false, false, false, false, false, false], d.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.False(_store.HasKey(Keys.SkinItemsData));
    }

    /// <summary>
    /// The cases cover broken syntax, a cut-off array, an object instead of an array, a number for
    /// a boolean, a property name in the wrong case, and entries that are null or bare booleans.
    /// One bad entry is enough to reject the list as a whole.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[{\"IsUnlocked\":true},")]
    [InlineData("{\"IsUnlocked\":true}")]
    [InlineData("[{\"IsUnlocked\":1}]")]
    [InlineData("[{\"isUnlocked\":true}]")]
    [InlineData("[null]")]
    [InlineData("[true,false]")]
    public void Unreadable_skin_data_is_kept_aside_and_the_game_starts_with_the_default_skins(string stored)
    {
        _store.SetString(Keys.SkinItemsData, stored);
        _store.SetInt(Keys.Money, 70);

        var s = Start();

        Assert.Equal(70, s.Data.Money.Value);
        Assert.Equal([true, false, false, false, false, false, false], s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.Equal(stored, _store.GetString(Keys.CorruptSkinItemsData));
        // The bad text is moved, not overwritten with the defaults, so the key is absent until a
        // skin is unlocked.
        Assert.False(_store.HasKey(Keys.SkinItemsData));
        var error = Assert.Single(s.Log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains(Keys.CorruptSkinItemsData, error.Text);

        // The first unlock stores a readable list, skins 0 and 1, and the restart then loads it
        // without logging again.
        s.Skins.OnItemUnlocked.Execute(s.AllItems[1]);
        Start();
        Assert.Empty(_scene!.Log);
        Assert.Equal([true, true, false, false, false, false, false], _scene.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
    }

    /// <summary>
    /// In the second argument T is unlocked and F is locked, one letter per skin. Extra whitespace
    /// and unknown properties are accepted. A readable list is taken literally: where it says the
    /// first skin is locked, or is empty, the default ownership of that skin is not added.
    /// </summary>
    [Theory]
    [InlineData("[{\"IsUnlocked\":false},{\"IsUnlocked\":true},{\"IsUnlocked\":false},{\"IsUnlocked\":false},{\"IsUnlocked\":false},{\"IsUnlocked\":false},{\"IsUnlocked\":true}]", "FTFFFFT")]
    [InlineData(" [ { \"IsUnlocked\" : true , \"Extra\" : 1 } ,\n {\"IsUnlocked\":true} ] ", "TTFFFFF")]
    [InlineData("[{\"IsUnlocked\":true},{\"IsUnlocked\":true}]", "TTFFFFF")]
    [InlineData("[]", "FFFFFFF")]
    public void Stored_skin_lists_are_read_and_a_short_one_is_extended_with_locked_skins(string stored, string expected)
    {
        _store.SetString(Keys.SkinItemsData, stored);

        var s = Start();

        Assert.Equal(expected.Select(c => c == 'T'), s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.Equal(expected.Take(7).Select(c => c == 'T'), s.AllItems.Select(i => i.IsUnlocked));
        Assert.Empty(s.Log);

        // Unlocking a skin past the stored list writes the whole, extended list.
        s.Skins.OnItemUnlocked.Execute(s.AllItems[5]);
        // The expected text is derived from the start state with position 5 switched on, so
        // "TTFFFFF" becomes "TTFFFTF" and "FFFFFFF" becomes "FFFFFTF".
        var written = expected.ToCharArray();
        written[5] = 'T';
        Assert.Equal(ProgressScene.SkinJson(written.Select(c => c == 'T').ToArray()), _store.GetString(Keys.SkinItemsData));
    }

    // The game has seven skins; what is stored, and the owned skins that must survive the trim.
    public static TheoryData<bool[]> OverlongSkinLists => new()
    {
        Flags(8, 0, 7),
        Flags(1_000_000, 0, 3, 6, 7, 999_999),
    };

    /// <summary>
    /// Positions not named stay locked: Flags(8, 0, 7) gives eight entries with the first and the
    /// last unlocked.
    /// </summary>
    private static bool[] Flags(int count, params int[] unlocked)
    {
        var flags = new bool[count];
        foreach (int i in unlocked) flags[i] = true;
        return flags;
    }

    /// <summary>
    /// In the eight-entry case the last entry is unlocked but has no skin to belong to. It
    /// disappears from play and lives on in the text kept aside.
    /// </summary>
    [Theory]
    [MemberData(nameof(OverlongSkinLists))]
    public void Entries_past_the_last_skin_are_dropped_once_and_every_owned_skin_is_kept(bool[] stored)
    {
        string original = ProgressScene.SkinJson(stored);
        _store.SetString(Keys.SkinItemsData, original);
        var owned = stored.Take(7).ToArray();

        var s = Start();

        Assert.Equal(owned, s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.Equal(owned, s.AllItems.Select(i => i.IsUnlocked));
        Assert.Equal(original, _store.GetString(Keys.CorruptSkinItemsData));
        // Unlike an unreadable list, which is removed, a trimmed one is written back during the
        // start. That is why the next start has nothing to complain about.
        Assert.Equal(ProgressScene.SkinJson(owned), _store.GetString(Keys.SkinItemsData));
        var error = Assert.Single(s.Log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains($"{stored.Length} entries for the game's 7 skins", error.Text);
        Assert.Contains(Keys.CorruptSkinItemsData, error.Text);

        // An unlock writes the game's seven skins, and the next start keeps nothing aside again.
        s.Skins.OnItemUnlocked.Execute(s.AllItems[1]);
        // The array doubles as the expectation for the rest of the test, so it has to follow the
        // unlock just made.
        owned[1] = true;
        Assert.Equal(ProgressScene.SkinJson(owned), _store.GetString(Keys.SkinItemsData));
        // Cleared so that the check below sees the writes of the second start alone.
        _store.Writes.Clear();
        Start();
        Assert.Empty(_scene!.Log);
        Assert.Equal(owned, _scene.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.DoesNotContain(_store.Writes, w => w.Key is Keys.CorruptSkinItemsData or Keys.SkinItemsData);
        Assert.Equal(original, _store.GetString(Keys.CorruptSkinItemsData));
    }

    /// <summary>
    /// Reads a value by its store key, so that the theories can name a member by a string. A key
    /// used in BadStoredValues or SoundExtremes needs an entry here, or the lookup throws. Results
    /// are boxed and compared with their type: a boxed int 4 does not equal a boxed float 4, hence
    /// the casts of MinAdMultiplier in the data.
    /// </summary>
    private static readonly Dictionary<string, Func<CData, object>> Members = new()
    {
        [Keys.Money] = d => d.Money.Value,
        [Keys.CurrentLevelNumber] = d => d.CurrentLevelNumber.Value,
        [Keys.SelectedSkinId] = d => d.SelectedSkinId.Value,
        [Keys.VibrationEnabled] = d => d.VibrationEnabled.Value,
        [Keys.SoundEnabled] = d => d.SoundEnabled.Value,
        [Keys.SpeedUpgradeLvl] = d => d.SpeedUpgradeLvl.Value,
        [Keys.StartSizeUpgradeLvl] = d => d.StartSizeUpgradeLvl.Value,
        [Keys.CurrentTimeDamage] = d => d.CurrentTimeDamage.Value,
        [Keys.DynamicDifficultyCounter] = d => d.DynamicDifficultyCounter.Value,
        [Keys.GiftSkinProgress] = d => d.GiftSkinProgress.Value,
        [Keys.CurrentBuildingId] = d => d.CurrentBuildingId.Value,
        [Keys.CurrentBuildingPartsCollected] = d => d.CurrentBuildingPartsCollected.Value,
        [Keys.LevelPaperCollected] = d => d.LevelPaperCollected.Value,
        [Keys.CurrentAdMultiplier] = d => d.CurrentAdMultiplier.Value,
    };

    /// <summary>Stores a value of the type it comes in: int, float or text.</summary>
    private void Store(string key, object stored)
    {
        // The setter follows the boxed type because the stored type is itself under test: under
        // CurrentTimeDamage the int 1 is rejected, while the float 1 is its maximum and is kept. A
        // value of another type, such as a double, fails at the string cast.
        switch (stored)
        {
            case int i: _store.SetInt(key, i); break;
            case float f: _store.SetFloat(key, f); break;
            default: _store.SetString(key, (string)stored); break;
        }
    }

    // Key, what the store holds, what the game plays with, and the text kept under "<key>.corrupt".
    public static TheoryData<string, object, object, string> BadStoredValues => new()
    {
        { Keys.CurrentLevelNumber, -5, 0, "-5" },
        { Keys.CurrentLevelNumber, int.MinValue, 0, "-2147483648" },
        { Keys.CurrentLevelNumber, 4.5f, 0, "4.5" },
        { Keys.Money, -1, 0, "-1" },
        { Keys.Money, "lots", 0, "lots" },
        { Keys.SpeedUpgradeLvl, -1, 0, "-1" },
        { Keys.SpeedUpgradeLvl, 99, ProgressScene.UpgradePrices, "99" },
        { Keys.StartSizeUpgradeLvl, -1, 0, "-1" },
        { Keys.StartSizeUpgradeLvl, int.MaxValue, ProgressScene.UpgradePrices, "2147483647" },
        { Keys.SelectedSkinId, 999, 0, "999" },
        { Keys.SelectedSkinId, -1, 0, "-1" },
        { Keys.VibrationEnabled, "on", true, "on" },
        { Keys.SoundEnabled, 0f, true, "0" },
        { Keys.DynamicDifficultyCounter, 50, ProgressScene.WinsForIncrease - 1, "50" },
        { Keys.DynamicDifficultyCounter, int.MinValue, -(ProgressScene.FailsForDecrease - 1), "-2147483648" },
        { Keys.CurrentTimeDamage, float.NaN, ProgressScene.TimeDamage, "NaN" },
        { Keys.CurrentTimeDamage, float.PositiveInfinity, ProgressScene.TimeDamage, "Infinity" },
        { Keys.CurrentTimeDamage, -1f, ProgressScene.MinTimeDamage, "-1" },
        { Keys.CurrentTimeDamage, 1e30f, ProgressScene.MaxTimeDamage, "1E+30" },
        { Keys.CurrentTimeDamage, 1, ProgressScene.TimeDamage, "1" },
        { Keys.CurrentTimeDamage, "fast", ProgressScene.TimeDamage, "fast" },
        { Keys.GiftSkinProgress, -10, 0, "-10" },
        { Keys.CurrentBuildingId, 999, ProgressScene.Buildings - 1, "999" },
        { Keys.CurrentBuildingId, -1, 0, "-1" },
        { Keys.CurrentBuildingPartsCollected, -4, 0, "-4" },
        { Keys.LevelPaperCollected, -1, 0, "-1" },
        { Keys.CurrentAdMultiplier, float.NaN, (float)ProgressScene.MinAdMultiplier, "NaN" },
        { Keys.CurrentAdMultiplier, 100f, ProgressScene.MaxAdMultiplier, "100" },
        { Keys.CurrentAdMultiplier, 0f, (float)ProgressScene.MinAdMultiplier, "0" },
    };

    /// <summary>
    /// The data shows two kinds of replacement. A value of the wrong type, NaN or infinity gives
    /// the default, as "fast" gives TimeDamage. A number of the right type but out of range moves
    /// to the nearest end, as upgrade level 99 becomes 6 and building 999 becomes 2. SelectedSkinId
    /// is the exception: 999 falls back to skin 0, not to the last skin.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadStoredValues))]
    public void A_stored_value_that_breaks_its_meaning_is_kept_aside_logged_and_replaced(string key, object stored, object played, string kept)
    {
        Store(key, stored);
        // Seeds a second key with a good value to show that the repair stays local. Money serves
        // as that neighbour unless it is the key under test.
        _store.SetInt(key == Keys.Money ? Keys.CurrentLevelNumber : Keys.Money, 321);

        var s = Start();

        Assert.Equal(played, Members[key](s.Data));
        Assert.Equal(kept, _store.GetString(key + ".corrupt"));
        var error = Assert.Single(s.Log);
        Assert.Equal(LogType.Error, error.Type);
        Assert.Contains($"\"{key}\"", error.Text);
        Assert.Contains($"\"{key}.corrupt\"", error.Text);
        // The neighbour is untouched, and the replacement is what the next start finds: sound, silent.
        Assert.Equal(321, key == Keys.Money ? s.Data.CurrentLevelNumber.Value : s.Data.Money.Value);
        // Binding has stored the replacement over the bad value, so this start reads a value in
        // range and logs nothing.
        Start();
        Assert.Empty(_scene!.Log);
        Assert.Equal(played, Members[key](_scene.Data));
    }

    // What the log says was found: a float 0 or the text "0" must not read like the whole number 0.
    public static TheoryData<string, object, string> FoundValues => new()
    {
        { Keys.SoundEnabled, 0f, "(0) is a float, not a whole number" },
        { Keys.Money, "0", "(0) is text, not a whole number" },
        { Keys.CurrentLevelNumber, 4.5f, "(4.5) is a float, not a whole number" },
        { Keys.Money, -1, "(-1) is outside 0 to " },
        { Keys.CurrentTimeDamage, 1, "(1) is a whole number, not a float" },
        { Keys.CurrentTimeDamage, "", "() is text, not a float" },
    };

    /// <summary>
    /// Key, found value and complaint are checked as one run of text. The case for Money -1 stops
    /// after "0 to ", which leaves the upper limit out of the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(FoundValues))]
    public void The_log_names_the_type_of_a_rejected_value(string key, object stored, string said)
    {
        Store(key, stored);

        var s = Start();

        Assert.Contains($"Stored \"{key}\" {said}", Assert.Single(s.Log).Text);
    }

    // The ends of each range are values a long game can reach, not damage.
    public static TheoryData<string, object> SoundExtremes => new()
    {
        { Keys.Money, int.MaxValue },
        { Keys.CurrentLevelNumber, int.MaxValue },
        { Keys.SpeedUpgradeLvl, ProgressScene.UpgradePrices },
        { Keys.SelectedSkinId, 6 },
        { Keys.DynamicDifficultyCounter, -(ProgressScene.FailsForDecrease - 1) },
        { Keys.CurrentTimeDamage, ProgressScene.MaxTimeDamage },
        { Keys.GiftSkinProgress, 250 },
        { Keys.CurrentBuildingId, ProgressScene.Buildings - 1 },
        { Keys.CurrentAdMultiplier, ProgressScene.MaxAdMultiplier },
    };

    /// <summary>
    /// An upgrade level may equal the number of prices, 6, whereas skins and buildings are
    /// positions and end one below their count: 6 of seven skins, 2 of three buildings. With four
    /// fails for a decrease, the difficulty counter reaches down to -3.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundExtremes))]
    public void Values_at_the_ends_of_their_ranges_are_kept_as_they_are(string key, object stored)
    {
        Store(key, stored);

        var s = Start();

        Assert.Equal(stored, Members[key](s.Data));
        Assert.Empty(s.Log);
        Assert.False(_store.HasKey(key + ".corrupt"));
    }

    [Fact]
    public void A_skin_list_stored_as_a_number_is_kept_aside_as_its_text()
    {
        // The list is expected as text, so a whole number under its key is a wrong type, treated
        // like unreadable text: default skins, the key's content kept as "5", one error.
        _store.SetInt(Keys.SkinItemsData, 5);

        var s = Start();

        Assert.Equal([true, false, false, false, false, false, false], s.Data.SkinItemsData.Value.Select(i => i.IsUnlocked));
        Assert.Equal("5", _store.GetString(Keys.CorruptSkinItemsData));
        Assert.Single(s.Log);
    }
}
