/*
 * Checks the four quality levels and the static settings that expose the selected one. The test
 * world supplies the state behind those settings, so tests select a level through the static class
 * and can read it back through the world as well. Creating a world puts the selection back to the
 * default, which keeps a level chosen in one test from reaching the next.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class QualitySettingsTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_four_configurations_are_named_and_ordered_from_low_to_ultra()
    {
        Assert.Equal(["Low", "Medium", "High", "Ultra"], QualitySettings.Names);
        Assert.Equal(QualityState.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.Equal("High", QualitySettings.Current.Name);
    }

    [Theory]
    [InlineData(0, "Low")]
    [InlineData(1, "Medium")]
    [InlineData(2, "High")]
    [InlineData(3, "Ultra")]
    public void Selecting_a_level_by_index_switches_every_setting_the_renderer_reads(int index, string name)
    {
        QualitySettings.SetQualityLevel(index);

        var level = QualitySettings.Current;
        Assert.Equal(index, QualitySettings.GetQualityLevel());
        Assert.Equal(name, level.Name);
        Assert.Equal(level.AntiAliasing, QualitySettings.AntiAliasing);
        Assert.Equal(level.Shadows, QualitySettings.Shadows);
        Assert.Equal(level.ParticleDensity, QualitySettings.ParticleDensity);
        Assert.Equal(level.RenderScale, QualitySettings.RenderScale);
        // Looking the name up through the world must give the same index, so the static settings
        // and the world agree on the order of the list.
        Assert.Equal(index, _t.World.Rendering.Quality.IndexOf(name));
    }

    [Fact]
    public void Each_step_up_gives_a_sharper_or_richer_picture()
    {
        var levels = QualityLevel.Defaults;
        for (int i = 1; i < levels.Count; i++)
        {
            var lower = levels[i - 1];
            var higher = levels[i];
            // A step needs at least one gain and no loss. && binds tighter than ||, so shadows
            // count as a gain only when the higher level has them and the lower does not. Pixel
            // light count can only count against a step.
            bool better = higher.PixelScale > lower.PixelScale
                || higher.Shadows && !lower.Shadows
                || higher.ShadowResolution > lower.ShadowResolution
                || higher.ParticleDensity > lower.ParticleDensity;
            bool worse = higher.PixelScale < lower.PixelScale
                || lower.Shadows && !higher.Shadows
                || higher.ParticleDensity < lower.ParticleDensity
                || higher.PixelLightCount < lower.PixelLightCount;
            Assert.True(better && !worse, $"{higher.Name} should improve on {lower.Name}");
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_index_outside_the_list_throws_and_keeps_the_current_level(int index)
    {
        // Level 1 differs from the default, so the later check can tell a kept selection from one
        // reset by the failed call.
        QualitySettings.SetQualityLevel(1);

        Assert.Throws<ArgumentOutOfRangeException>(() => QualitySettings.SetQualityLevel(index));
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // An unknown name is reported as -1, whereas an index outside 0 to 3 throws.
        Assert.Equal(-1, _t.World.Rendering.Quality.IndexOf("Extreme"));
    }

    [Fact]
    public void A_new_world_starts_at_the_default_level()
    {
        // Moves away from the default first; otherwise the final check would pass even if the old
        // selection carried over.
        QualitySettings.SetQualityLevel(0);
        using var next = new TestWorld();

        Assert.Equal(QualityState.DefaultLevel, QualitySettings.GetQualityLevel());
    }
}
