/*
 * Checks the loading of playtest.json: the shipped file's models and upgrade steps, the lookup of
 * upgrades by level, and the refusal of unusable values. The failing cases change one field in a
 * content folder of their own and expect a ContentException that names that field.
 */
using System.Text.Json.Nodes;
using ReamRunner.Content.Config;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.Playtest;

public sealed class PlaytestContentTests
{
    [Fact]
    public void The_shipped_file_names_the_four_models_and_an_upgrade_schedule_that_never_goes_back()
    {
        var config = PlaytestContent.Load(ContentLoader.DefaultDirectory);

        Assert.Equal(["idle", "novice", "casual", "expert"], config.models.Select(m => m.name));
        Assert.False(config.Model("idle")!.steers);
        Assert.All(config.models.Where(m => m.name != "idle"), m => Assert.True(m.steers));
        // Entry i belongs to level i + 1, which is why the message below adds one.
        var owned = Enumerable.Range(1, 40).Select(config.UpgradesAt).ToList();
        // Both upgrades are compared with the previous level, so a gain in one cannot hide a loss
        // in the other. Equal values are allowed, since levels between two steps own the same.
        for (int i = 1; i < owned.Count; i++)
            Assert.True(owned[i].Speed >= owned[i - 1].Speed && owned[i].StartSize >= owned[i - 1].StartSize, $"level {i + 1} owns fewer upgrades");
    }

    /// <summary>
    /// The steps stand at levels 4, 7 and 10. Level 2 comes before the first and owns nothing, 4
    /// and 10 fall exactly on a step, and 9 still has the step of level 7.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0)]
    [InlineData(4, 0, 1)]
    [InlineData(9, 1, 1)]
    [InlineData(10, 1, 2)]
    public void The_upgrades_of_a_level_are_those_of_the_last_step_at_or_before_it(int level, int speed, int startSize)
    {
        var config = new ReamRunner.Gameplay.Autoplay.PlaytestConfig
        {
            upgrades = [new() { level = 4, speed = 0, startSize = 1 }, new() { level = 7, speed = 1, startSize = 1 }, new() { level = 10, speed = 1, startSize = 2 }],
        };
        Assert.Equal((speed, startSize), config.UpgradesAt(level));
    }

    /// <summary>
    /// Pairs the field path the error must report with the edit that breaks that field. List
    /// positions in the path count from 0, as in the edit. The name cases cover a duplicate, since
    /// models[0] is already called idle, and a name containing a comma.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>> BrokenFiles => new()
    {
        { "laneWidth", f => f["laneWidth"] = 0 },
        { "models", f => f["models"] = new JsonArray() },
        { "models[1].name", f => f["models"]![1]!["name"] = "idle" },
        { "models[2].name", f => f["models"]![2]!["name"] = "a,b" },
        { "models[1].reactionSeconds", f => f["models"]![1]!["reactionSeconds"] = -0.1 },
        { "models[3].lookAheadSeconds", f => f["models"]![3]!["lookAheadSeconds"] = 0 },
        { "models[1].coinChaseChance", f => f["models"]![1]!["coinChaseChance"] = 1.5 },
        { "models[0].aimHoldSeconds", f => f["models"]![0]!["aimHoldSeconds"] = 0 },
        { "upgrades[1].level", f => f["upgrades"]![1]!["level"] = 1 },
        { "upgrades[0].speed", f => f["upgrades"]![0]!["speed"] = -1 },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_value_the_simulator_cannot_use_is_refused_naming_its_field(string field, Action<JsonObject> edit)
    {
        // A folder per case keeps one broken value from showing up in the next case.
        using var folder = new ContentFolder();
        folder.Edit(PlaytestContent.FileName, edit);

        var e = Assert.Throws<ContentException>(() => PlaytestContent.Load(folder.Directory));

        Assert.Equal("content/playtest.json", e.File);
        Assert.Equal(field, e.Field);
        // The space after the field makes sure that the whole path is matched, not just the
        // beginning of a longer one.
        Assert.StartsWith($"content/playtest.json: {field} ", e.Message);
    }

    [Fact]
    public void A_missing_field_is_named_too()
    {
        using var folder = new ContentFolder();
        // Removes the key altogether, which is a different case from a value that is present but
        // out of range.
        folder.Edit(PlaytestContent.FileName, f => f["models"]![1]!.AsObject().Remove("reactionSeconds"));

        var e = Assert.Throws<ContentException>(() => PlaytestContent.Load(folder.Directory));
        Assert.Contains("reactionSeconds", e.Message);
    }
}
