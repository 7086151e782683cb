using System.Numerics;
using System.Reflection;
using R3;
using ReamRunner.Desktop.Host;
using ReamRunner.Engine.Pooling;
using ReamRunner.Game.Data;

namespace ReamRunner.Tests.EndToEnd;

/// <summary>
/// Compiling ahead the generic code the game calls with concrete type arguments: what it finds
/// below a method, that it runs through over the whole game, and that a run played after it is
/// the run played without it.
/// </summary>
public sealed partial class GenericWarmUpTests : IDisposable
{
    private struct Sheet
    {
        public Vector3 At;
    }

    public GenericWarmUpTests() => GameTestWorld.ResetGameState();

    public void Dispose()
    {
        GameTestWorld.ResetGameState();
        Resources.Clear();
    }

    private static int Calls()
    {
        var sheets = new List<Sheet> { new() { At = Vector3.One } };
        var count = new ReactiveProperty<int>(sheets.Count);
        return count.Value + sheets.Select(s => (int)s.At.X).Sum();
    }

    private static MethodBase Method(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static, parameters)!;

    [Fact]
    public void It_finds_the_generic_code_a_method_calls_with_concrete_types_and_what_that_calls()
    {
        var calls = GenericWarmUp.ClosedGenericCallees(Method(typeof(GenericWarmUpTests), nameof(Calls))).ToArray();

        Assert.Contains(typeof(List<Sheet>).GetConstructor(Type.EmptyTypes), calls);
        Assert.Contains(Method(typeof(List<Sheet>), "Add", typeof(Sheet)), calls);
        Assert.Contains(typeof(ReactiveProperty<int>).GetConstructor([typeof(int)]), calls);
        Assert.Contains(calls, m => m.Name == "Select" && m.IsGenericMethod && m.GetGenericArguments().SequenceEqual([typeof(Sheet), typeof(int)]));
        Assert.All(calls, m => Assert.False(m.ContainsGenericParameters, m.ToString()));
        // Not generic code: compiled ahead with the rest of the game, or ready-to-run already.
        Assert.DoesNotContain(calls, m => m.DeclaringType == typeof(Vector3));

        // One level down: what List<Sheet>.Add calls when the list is full.
        var below = GenericWarmUp.ClosedGenericCallees(Method(typeof(List<Sheet>), "Add", typeof(Sheet)));
        Assert.Contains(below, m => m.DeclaringType == typeof(List<Sheet>) && m.Name == "AddWithResize");
    }

    [Fact]
    public void Over_the_whole_game_it_compiles_what_play_and_drawing_call_and_ends()
    {
        var compiled = GenericWarmUp.Compile(JitWarmUp.GameMethods());

        Assert.Contains(Method(typeof(ReactiveProperty<int>), "set_Value", typeof(int)), compiled);
        Assert.Contains(Method(typeof(List<ReamRunner.Desktop.UI.TextLine>), "Add", typeof(ReamRunner.Desktop.UI.TextLine)), compiled);
        // The designer tools' code is not the window's.
        Assert.DoesNotContain(compiled, m => m.DeclaringType!.Assembly.GetName().Name == "ScottPlot");
    }

    [Fact]
    public void A_run_after_the_warm_up_plays_and_stores_what_it_does_without_it()
    {
        static (long Frames, bool? Won, int Level, int Money, string[] Events) Play()
        {
            GameTestWorld.ResetGameState();
            // A folder of the test's own: the game's own goes when the game does.
            string dataDir = Path.Combine(Path.GetTempPath(), "ream-runner-warm-up-" + Guid.NewGuid().ToString("N"));
            long frames = 0;
            bool? won;
            int level, money;
            using (var game = new BenchGame(_ => new HeadlessPlatform(540, 960, dataDir), levelNumber: 0).WithBot())
            {
                for (; frames < 6000 && game.Phases.Current is not GamePhase.Building; frames++) game.Frame();
                won = game.Phases.LastResult;
                level = game.World.Store.GetInt(MData.Keys.CurrentLevelNumber);
                money = game.World.Store.GetInt(MData.Keys.Money);
            }
            // The session's last events are written as the world goes, by the writer's thread.
            ReamRunner.Services.Analytics.AnalyticsLog.Flush();
            try
            {
                // Each event without its wall-clock stamp: what was logged, not when.
                string analytics = Path.Combine(dataDir, ReamRunner.Services.Analytics.JsonLinesAnalyticsSink.FileName);
                return (frames, won, level, money, [.. File.ReadAllLines(analytics).Select(l => Stamp().Replace(l, ""))]);
            }
            finally
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }

        var before = Play();
        GenericWarmUp.Compile(JitWarmUp.GameMethods());
        var after = Play();

        Assert.True(before.Won);
        Assert.Equal((before.Frames, before.Won, before.Level, before.Money), (after.Frames, after.Won, after.Level, after.Money));
        Assert.Contains(before.Events, e => e.Contains("\"LEVEL_START\"", StringComparison.Ordinal));
        Assert.Equal(before.Events, after.Events);
    }

    [System.Text.RegularExpressions.GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial System.Text.RegularExpressions.Regex Stamp();
}
