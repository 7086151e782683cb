/*
 * Covers the quality settings as JSON: written and read back, registered as a text resource, and
 * rejected when a value is wrong. The first test works on the settings object alone, while the
 * other two go through GraphicsSettingsAsset.Register. That method takes the shipped file by
 * default, or the file of a temporary content folder.
 */
using ReamRunner.Content.Config;
using ReamRunner.Content.Services;
using ReamRunner.Services.Quality;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.Services.Quality;

public class GraphicsSettingsTests
{
    [Fact]
    public void The_written_form_reads_back_and_its_current_settings_member_is_ignored()
    {
        var settings = GraphicsSettings.FromJson(QualityFixture.DefaultSettingsJson);
        // Selects a current level before writing, so the null asserted after reading shows that
        // the selection does not come back.
        settings.SetQualityLevel("Medium");

        var again = GraphicsSettings.FromJson(settings.ToJson());

        Assert.Null(again.CurrentSettings);
        Assert.Equal(["High", "Low", "Medium", "Ultra"], again.SettingLevels.Keys.Order());
        var medium = again.SettingLevels["Medium"];
        Assert.Equal((GraphicsSettings.GeneralDownsample.Downsample2x2, GraphicsSettings.TargetFps.Fps60), (medium.GeneralDownsample, medium.GeneralTargetFps));
    }

    [Fact]
    public void The_shipped_settings_are_registered_as_the_text_resource_with_every_engine_level()
    {
        GraphicsSettingsAsset.Register();

        var settings = GraphicsSettings.FromJson(Resources.Load<string>(QualityManager.SettingsFileName)!);

        Assert.Equal(Enum.GetNames<ReamRunner.Services.Quality.Quality>().Order(), settings.SettingLevels.Keys.Order());
        // An enum variable can hold a number that no member has, so a successful read does not
        // prove that the frame rate is a known one.
        Assert.All(settings.SettingLevels.Values, d => Assert.True(Enum.IsDefined(d.GeneralTargetFps)));
    }

    [Fact]
    public void A_mistake_in_the_settings_file_stops_registration_naming_the_file_and_field()
    {
        using var folder = new ContentFolder();
        // The anti-aliasing value of 3 is what gets rejected, and the message must give the full
        // path to that field.
        folder.Write(GraphicsSettingsAsset.FileName, """{ "SettingLevels": { "Low": { "GeneralDownsample": 0, "GeneralAntiAliasing": 3, "GeneralTargetFps": 30, "PostProcessEnabled": true } } }""");

        var e = Assert.Throws<ContentException>(() => GraphicsSettingsAsset.Register(folder.Directory));

        Assert.Contains("graphicsSettings.json", e.Message);
        Assert.Contains("SettingLevels.Low.GeneralAntiAliasing", e.Message);
    }
}
