/*
 * Registers two worlds, each on a content folder with its own paperAdd, then boots them in turn
 * and checks that each resolves its own settings. App.Common and ScreenSettings are read
 * statically, so BootedPaperAdd makes a world current before booting it, and the checks that
 * follow a boot must run before the next one. The first world is ended before the second boots.
 */
using ReamRunner.Content.Services;
using ReamRunner.Content.Windows;

namespace ReamRunner.Tests.Content;

/// <summary>Two game worlds in one process, each registered with its own content folder.</summary>
public sealed class SideBySideWorldsTests : WholeGameTest
{
    // No web check or timed rating: nothing outside the worlds decides what they build.
    private const bool NoOutsideAnswers = true;
    private readonly ContentFolder _first = new();
    private readonly ContentFolder _second = new();

    public SideBySideWorldsTests()
    {
        // The two values differ so that a world reading the other's folder fails its comparison.
        _first.Edit("core.json", core => core["paperAdd"] = 0.07);
        _second.Edit("core.json", core => core["paperAdd"] = 0.11);
    }

    public override void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
        base.Dispose();
    }

    private static float BootedPaperAdd(GameTestWorld t)
    {
        t.World.MakeCurrent();
        t.World.Scenes.LoadSceneNow(GameContent.BootScene);
        t.AdvanceSeconds(BootSeconds);
        return App.Common.Resolve<CConfig>()!.Core.paperAdd;
    }

    [Fact]
    public void Each_of_two_worlds_registered_side_by_side_boots_with_its_own_tuning_and_developer_switch()
    {
        // Both are registered before either boots; the first boots after the second was registered.
        var first = new GameTestWorld(new WorldOptions { Platform = new HeadlessPlatform(dataPath: _first.Directory + "-data"), Replayable = NoOutsideAnswers });
        GameTestWorld? second = null;
        // Tells the finally block whether the first world was already ended in the middle of the
        // test, so that it is disposed once however far the test got; the second is null until it
        // has been created.
        bool firstEnded = false;
        try
        {
            var firstContent = GameContent.RegisterWithTestWindows(_first.Directory);
            second = new GameTestWorld(new WorldOptions { Platform = new HeadlessPlatform(dataPath: _second.Directory + "-data"), Replayable = NoOutsideAnswers });
            var secondContent = GameContent.Register(_second.Directory);
            Assert.NotSame(firstContent.Tuning, secondContent.Tuning);

            Assert.Equal(0.07f, BootedPaperAdd(first), 5);
            // Same object, not merely equal values: the booted world must hold the very Core its
            // own registration returned.
            Assert.Same(firstContent.Tuning!.Core, App.Common.Resolve<CConfig>()!.Core);
            Assert.True(ScreenSettings.DeveloperMode);
            first.Dispose();
            firstEnded = true;

            Assert.Equal(0.11f, BootedPaperAdd(second), 5);
            Assert.Same(secondContent.Tuning!.Core, App.Common.Resolve<CConfig>()!.Core);
            Assert.False(ScreenSettings.DeveloperMode);
        }
        finally
        {
            if (!firstEnded) first.Dispose();
            second?.Dispose();
        }
    }
}
