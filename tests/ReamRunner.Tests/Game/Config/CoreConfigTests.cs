/*
 * Checks that the speed values of CoreConfig are views on one entry of androidSpeedSettings,
 * picked by CurrQuality, for reading and for writing. WithTwoQualities builds the table, Read
 * gathers the five values into a tuple, and the tests switch CurrQuality between comparisons.
 */
using ReamRunner.Services.Quality;

namespace ReamRunner.Tests.Game.Config;

public class CoreConfigTests
{
    private static CoreConfig WithTwoQualities() => new()
    {
        androidSpeedSettings = new CoreConfig.QualitySpeedSettings
        {
            [Quality.Low] = new() { PlayerSpeed = 6, RotationSpeed = 4, PlayerMaxSideSpeed = 0.2f, PlayerMaxVisualRotationAngle = 3, TouchSensivityCoef = 90 },
            [Quality.High] = new() { PlayerSpeed = 9, RotationSpeed = 7, PlayerMaxSideSpeed = 0.4f, PlayerMaxVisualRotationAngle = 5, TouchSensivityCoef = 120 },
        },
        // Read by nothing here; must not be mistaken for the table in use.
        iOSSpeedSettings = new CoreConfig.QualitySpeedSettings { [Quality.High] = new() { PlayerSpeed = 99 } },
    };

    private static (float speed, float rotation, float side, float visual, float touch) Read(CoreConfig c) =>
        (c.playerSpeed, c.rotationSpeed, c.playerMaxSideSpeed, c.playerMaxVisualRotationAngle, c.touchSensivityCoef);

    [Fact]
    public void Switching_quality_switches_every_speed_value_at_once()
    {
        var config = WithTwoQualities();
        // CurrQuality has not been set yet, so this also pins Low as the starting quality.
        Assert.Equal((6f, 4f, 0.2f, 3f, 90f), Read(config));

        config.CurrQuality = Quality.High;

        Assert.Equal((9f, 7f, 0.4f, 5f, 120f), Read(config));
    }

    [Fact]
    public void Writes_stay_with_the_quality_they_were_made_for()
    {
        var config = WithTwoQualities();
        config.playerMaxSideSpeed = 0.25f;
        config.playerMaxVisualRotationAngle = 3.5f;
        config.touchSensivityCoef = 91;

        config.CurrQuality = Quality.High;
        Assert.Equal((9f, 7f, 0.4f, 5f, 120f), Read(config));
        config.touchSensivityCoef = 130;

        config.CurrQuality = Quality.Low;
        // Low keeps its three edits, 0.25, 3.5 and 91, next to the untouched 6 and 4; the 130
        // written under High must not show up here.
        Assert.Equal((6f, 4f, 0.25f, 3.5f, 91f), Read(config));
        config.CurrQuality = Quality.High;
        Assert.Equal(130f, config.touchSensivityCoef);
    }
}
