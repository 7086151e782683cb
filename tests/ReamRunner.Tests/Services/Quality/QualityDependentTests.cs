/*
 * Checks that a QualityDependent switches a heavy script and a heavy object together, on from a
 * minimum quality index and off below it. Each test starts a manager through the fixture, builds
 * the component with Add and advances one frame before it looks at the result. The level comes
 * from a stored preference, from SetQuality or directly from the engine's QualitySettings, so both
 * the first evaluation and later changes are covered.
 */
using ReamRunner.Engine.Audio;
using ReamRunner.Engine.Rendering;
using ReamRunner.Engine.Storage;
using ReamRunner.Services.Quality;
using QualityLevel = ReamRunner.Services.Quality.Quality;

namespace ReamRunner.Tests.Services.Quality;

public class QualityDependentTests : QualityFixture
{
    private GameObject _heavyObject = null!;
    private Component _heavyScript = null!;

    /// <summary>
    /// The heavy script sits on the same holder as the component, while the heavy object stands
    /// alone, so its ActiveSelf can change without touching the holder. The default index 2 is
    /// High: Low 0 and Medium 1 stay off, High 2 and Ultra 3 are on.
    /// </summary>
    private QualityDependent Add(int minIndex = 2)
    {
        _heavyObject = new GameObject("Sparks");
        var holder = new GameObject("Fountain");
        _heavyScript = holder.AddComponent<AudioSource>();
        return holder.AddComponent<QualityDependent>(q =>
        {
            q._minQualityIndex = minIndex;
            q._heavyScript = _heavyScript;
            q._heavyObjects = [_heavyObject];
        });
    }

    [Theory]
    [InlineData(QualityLevel.Low, false)]
    [InlineData(QualityLevel.Medium, false)]
    [InlineData(QualityLevel.High, true)]
    [InlineData(QualityLevel.Ultra, true)]
    public void Heavy_parts_are_on_exactly_from_the_minimum_configuration_index(QualityLevel level, bool on)
    {
        // A stored level makes InitManager skip the rating; otherwise the fixture's score of 250
        // would give High in all four rows.
        PlayerPrefs.SetInt(QualityManager.QualityFileName, (int)level);
        StartManager().InitManager();

        var dependent = Add();
        T.AdvanceFrames(1);

        Assert.Equal((on, on, on), (dependent.IsHighQuality, _heavyScript.Enabled, _heavyObject.ActiveSelf));
    }

    [Fact]
    public void Quality_changes_switch_the_heavy_parts_until_the_component_is_destroyed()
    {
        PlayerPrefs.SetInt(QualityManager.QualityFileName, (int)QualityLevel.Ultra);
        var manager = StartManager();
        // Added before InitManager, so the component has to work whether or not the manager has
        // chosen a level yet.
        var dependent = Add();
        T.AdvanceFrames(1);
        manager.InitManager();
        Assert.True(_heavyObject.ActiveSelf);

        manager.SetQuality(QualityLevel.Low);
        Assert.Equal((false, false), (_heavyScript.Enabled, _heavyObject.ActiveSelf));

        manager.SetQuality(QualityLevel.High);
        Assert.Equal((true, true), (_heavyScript.Enabled, _heavyObject.ActiveSelf));

        // Destroyed while the parts are on: if the component still listened, the following change
        // to Low would switch the object off.
        EngineObject.Destroy(dependent);
        T.AdvanceFrames(1);
        manager.SetQuality(QualityLevel.Low);

        Assert.True(_heavyObject.ActiveSelf);
    }

    [Fact]
    public void The_comparison_uses_the_engine_configuration_index()
    {
        // InitManager is not called here, so index 1 is set in the engine alone and the manager
        // has applied no level that could explain the result.
        StartManager();
        QualitySettings.SetQualityLevel(1);

        var dependent = Add(minIndex: 1);
        T.AdvanceFrames(1);

        Assert.True(dependent.IsHighQuality);
        Assert.True(_heavyObject.ActiveSelf);
    }
}
