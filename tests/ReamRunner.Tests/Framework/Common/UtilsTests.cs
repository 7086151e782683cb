/*
 * Checks the static helpers in Utils: number and version text, stored consent, strings, timestamps
 * and interface sizes. Many are plain conversions from a value to a result. The test world
 * supplies the surroundings that others depend on, such as the screen size, and the generator test
 * seeds GameRandom itself.
 */
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Framework.Common;

public class UtilsTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One decimal is kept below 100, whole numbers from there, and whole multiples of a suffix
    /// from 1000. The range is chosen before rounding, so 99.97 gives 100 and 999999 gives 1000k.
    /// Past the last suffix the number itself grows, as in 50ud, and NaN gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(42f, "42")]
    [InlineData(42.34f, "42.3")]
    [InlineData(-7.5f, "-7.5")]
    [InlineData(99.97f, "100")]
    [InlineData(150.6f, "151")]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1k")]
    [InlineData(5600f, "6k")]
    [InlineData(999999f, "1000k")]
    [InlineData(1234567f, "1m")]
    [InlineData(1e9f, "1b")]
    [InlineData(2.5e12f, "3tr")]
    [InlineData(1e15f, "1qa")]
    [InlineData(1e18f, "1qu")]
    [InlineData(1e21f, "1sp")]
    [InlineData(1e24f, "1sp")]
    [InlineData(1e25f, "10sp")]
    [InlineData(1e27f, "1ot")]
    [InlineData(1e30f, "1nn")]
    [InlineData(1e33f, "1dc")]
    [InlineData(1e36f, "1ud")]
    [InlineData(5e37f, "50ud")]
    [InlineData(float.NaN, "")]
    public void FormatFloat_abbreviates_large_numbers(float value, string expected) =>
        Assert.Equal(expected, Utils.FormatFloat(value));

    /// <summary>
    /// Besides either decimal mark, surrounding spaces, a sign and an exponent are accepted.
    /// </summary>
    [Theory]
    [InlineData("1,5", 1.5f)]
    [InlineData("1.5", 1.5f)]
    [InlineData(" -3,25 ", -3.25f)]
    [InlineData("2e3", 2000f)]
    public void StringToFloat_reads_either_decimal_mark(string text, float expected) =>
        Assert.Equal(expected, Utils.StringToFloat(text));

    [Fact]
    public void StringToFloat_lets_a_parse_error_through() =>
        Assert.Throws<FormatException>(() => Utils.StringToFloat("abc"));

    /// <summary>
    /// Anything after the second number is ignored and the patch is returned as 0, so 1.5.3 gives
    /// 1, 5, 0. The parts are whole numbers, not decimals: 0.07 has minor 7.
    /// </summary>
    [Theory]
    [InlineData("1.5", 1, 5)]
    [InlineData("1.5.3", 1, 5)]
    [InlineData("v2.10 beta", 2, 10)]
    [InlineData("Version 0.07", 0, 7)]
    public void ParseVersion_drops_letters_and_keeps_major_and_minor(string text, int major, int minor) =>
        Assert.Equal((major, minor, 0), Utils.App.ParseVersion(text));

    /// <summary>
    /// Without a dot there is no second part to index. In the other case dropping the letter leaves
    /// "5-", which is not a number.
    /// </summary>
    [Theory]
    [InlineData("1", typeof(IndexOutOfRangeException))]
    [InlineData("1.x5-", typeof(FormatException))]
    public void ParseVersion_lets_a_parse_error_through(string text, Type error) =>
        Assert.Throws(error, () => Utils.App.ParseVersion(text));

    /// <summary>
    /// Each component of the second version must be at least that of the first, with no precedence
    /// between them. So 2.0.0 fails against 1.5.0 because its minor 0 is below 5, and 3.3.0 fails
    /// against 0.0.1 on the patch.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 1, 5, 0, true)]
    [InlineData(1, 5, 0, 1, 6, 0, true)]
    [InlineData(1, 5, 0, 1, 4, 9, false)]
    [InlineData(1, 5, 0, 2, 0, 0, false)]
    [InlineData(2, 0, 0, 1, 9, 0, false)]
    [InlineData(0, 0, 1, 3, 3, 0, false)]
    public void IsVersionPlayable_compares_component_by_component(int nMajor, int nMinor, int nPatch, int aMajor, int aMinor, int aPatch, bool expected) =>
        Assert.Equal(expected, Utils.App.IsVersionPlayable((nMajor, nMinor, nPatch), (aMajor, aMinor, aPatch)));

    [Fact]
    public void Consent_is_stored_as_one_or_zero_and_only_one_reads_as_given()
    {
        Assert.False(Utils.App.GdprConsent);

        Utils.App.GdprConsent = true;
        // The default of -1 tells a missing key from a stored 0, so the check after switching off
        // proves that a value was written.
        Assert.Equal(1, PlayerPrefs.GetInt("GDPRConsent", -1));
        Assert.True(Utils.App.GdprConsent);

        Utils.App.GdprConsent = false;
        Assert.Equal(0, PlayerPrefs.GetInt("GDPRConsent", -1));
        Assert.False(Utils.App.GdprConsent);

        PlayerPrefs.SetInt("GDPRConsent", 2);
        Assert.False(Utils.App.GdprConsent);
    }

    /// <summary>
    /// One match anywhere in the text is enough, so mixed text counts, while an empty text has
    /// nothing to match.
    /// </summary>
    [Theory]
    [InlineData("Привет", true)]
    [InlineData("Hello, Ёж", true)]
    [InlineData("hello", false)]
    [InlineData("ё", false)]
    [InlineData("", false)]
    public void Cyrillic_detection_follows_its_pattern(string text, bool expected) =>
        Assert.Equal(expected, Utils.String.DoesContainCyrillicSymbols(text));

    [Fact]
    public void RandomString_draws_from_upper_letters_and_digits_without_touching_the_game_generator()
    {
        GameRandom.Seed(3);
        // Notes the first draw that seed 3 gives, then seeds again. If RandomString took even one
        // value from the gameplay generator, the draw after it would no longer match.
        int expectedNext = GameRandom.Gameplay.Range(0, int.MaxValue);
        GameRandom.Seed(3);

        var text = Utils.String.RandomString(64);

        Assert.Equal(64, text.Length);
        Assert.Matches("^[A-Z0-9]+$", text);
        Assert.Equal(expectedNext, GameRandom.Gameplay.Range(0, int.MaxValue));
        Assert.Equal("", Utils.String.RandomString(0));
    }

    [Theory]
    [InlineData("0", 0L)]
    [InlineData("1500000000123", 1500000000123L)]
    [InlineData("-1", -1L)]
    public void Unix_timestamps_convert_to_utc_dates_and_back(string text, long milliseconds)
    {
        var date = Utils.Time.UnixTimestampToDateTime(text);

        // Checked separately because DateTime equality compares ticks and ignores the kind.
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddMilliseconds(milliseconds), date);
        Assert.Equal(milliseconds, Utils.Time.ConvertDateTimeToUnixTimestamp(date));
    }

    [Fact]
    public void Converting_to_a_timestamp_rounds_down_to_whole_milliseconds()
    {
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // A millisecond has 10,000 ticks, so 29,999 ticks are 2.9999 ms and give 2. One tick
        // before the epoch gives -1 and not 0, as rounding goes down rather than toward zero.
        Assert.Equal(2L, Utils.Time.ConvertDateTimeToUnixTimestamp(epoch.AddTicks(29_999)));
        Assert.Equal(-1L, Utils.Time.ConvertDateTimeToUnixTimestamp(epoch.AddTicks(-1)));
    }

    /// <summary>
    /// In the slimmer shapes the short side is fixed at 750: 750 * 960 / 540 = 1333.3 gives 1333.
    /// At 3 to 4 and at square the long side is fixed at 1334 instead: 1334 * 768 / 1024 = 1000.5
    /// gives 1000. The landscape row is the first one with its sides swapped.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 750, 1333)]
    [InlineData(960, 540, 1333, 750)]
    [InlineData(1080, 1620, 750, 1125)]
    [InlineData(768, 1024, 1000, 1334)]
    [InlineData(1000, 1000, 1334, 1334)]
    public void The_virtual_ui_size_keeps_the_screen_ratio_and_orientation(int width, int height, float expectedX, float expectedY) =>
        Assert.Equal(new Vector2(expectedX, expectedY), Utils.UI.VirtualSize(width, height));

    [Fact]
    public void Screen_positions_scale_into_the_virtual_ui_size()
    {
        Assert.Equal(new Vector2(750, 1333), Utils.UI.UIScreenSize);
        // The middle of a 540 x 960 screen becomes the middle of 750 x 1333. The result is not
        // rounded, hence 666.5.
        Assert.Equal(new Vector2(375, 666.5f), Utils.UI.InputToVirtualCoords(new Vector2(270, 480)));
    }
}
