/*
 * Runs the report command on analytics logs written to a temporary folder and checks its exit
 * code, its printed text and the page, JSON and charts it leaves. A test writes its logs, calls
 * Run, then reads the results back from the folder named out, so the checks rest on the files and
 * not on the command's inner state. xUnit builds a new instance for each test, which gives each
 * its own root folder and writers. The last test leaves the command out and checks the shipped
 * content that the report draws from.
 */
using System.Text.Json;
using ReamRunner.Desktop.Host;
using ReamRunner.Desktop.Report;

namespace ReamRunner.Tests.Report;

public sealed class ReportCommandTests : IDisposable
{
    /// <summary>
    /// The first four bytes of any PNG file, so a chart must be an image by content and not only by
    /// its name.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    private readonly string _root = Directory.CreateTempSubdirectory("report-test-").FullName;
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Output goes to a sibling of the input folders, so a run never finds its own results among
    /// the logs. The result is the command's exit code.
    /// </summary>
    private int Run(params string[] folders) =>
        ReportCommand.Run(folders, Folder("out"), _out, _err, ContentFolders.Find(), progress: false);

    [Fact]
    public void A_folder_of_players_becomes_a_page_without_scripts_or_links_out_and_a_json_of_the_same_figures()
    {
        // Player one starts level 1 and dies at distance 14, which the report has to place on the
        // second tile of the three, the saw.
        new AnalyticsLogBuilder().SessionStart().At(1).Play(1, "Tiles/start,Tiles/saw_center,Tiles/finish").At(9).Fail(1, "saw", 14f)
            .At(20).Event("INTESTITIAL_OK").SessionEnd(300)
            .WriteTo(Path.Combine(Folder("players"), "p1", "analytics.jsonl"));
        // Player two wins level 1. The raw text is a JSON object cut off in the middle, so it is
        // the one skipped line expected below, while the events before it still count.
        new AnalyticsLogBuilder().At(1).Play(1).At(30).Win(1).Raw("""{"time":"2026-03-01T10:01:00.000Z","source":"ev""")
            .WriteTo(Path.Combine(Folder("players"), "p2", "analytics.jsonl"));

        Assert.Equal(DesktopHost.ExitOk, Run(Folder("players")));

        string html = File.ReadAllText(Path.Combine(Folder("out"), ReportCommand.HtmlFile));
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
        // This bans the text anywhere in the page, not only in links: an XML namespace on an
        // inline SVG would fail it too.
        Assert.DoesNotContain("http", html, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(_root, html);
        foreach (string section in new[] { "funnel", "fail", "economy", "ads", "sessions" }) Assert.Contains($"id=\"{section}\"", html);
        Assert.Contains("Skipped lines (broken or not an event): 1.", html);
        Assert.Contains("data:image/png;base64,", html);

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder("out"), ReportCommand.JsonFile)));
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("reading").GetProperty("skippedLines").GetInt32());
        Assert.Equal(2, root.GetProperty("reading").GetProperty("players").GetInt32());
        var level1 = root.GetProperty("funnel")[0];
        // Both players started the level, player two won it and player one failed it, hence 2, 1
        // and 1.
        Assert.Equal((2, 1, 1), (level1.GetProperty("started").GetInt32(), level1.GetProperty("won").GetInt32(), level1.GetProperty("failed").GetInt32()));
        // The level's own strip from the shipped content, and the death placed on the saw.
        var failures = root.GetProperty("failures")[0];
        Assert.Equal("Tiles/saw_center", failures.GetProperty("byTile")[0].GetProperty("tile").GetString());
        Assert.Equal("Tiles/start", failures.GetProperty("layout")[0].GetProperty("tile").GetString());

        string charts = Path.Combine(Folder("out"), ReportCommand.ChartsFolder);
        Assert.Contains(ReportCharts.FailChartName(1), Directory.GetFiles(charts).Select(Path.GetFileName));
        // Both players' logs hold level 1 only: there is no retention to draw.
        Assert.DoesNotContain("retention.png", Directory.GetFiles(charts).Select(Path.GetFileName));
        // Assert.All passes on an empty folder, so it relies on the check above that the level 1
        // fail chart exists.
        Assert.All(Directory.GetFiles(charts), png => Assert.Equal(PngSignature, File.ReadAllBytes(png)[..4]));
        Assert.Contains("report_read_mb_per_s:", _out.ToString());
    }

    [Fact]
    public void Two_logs_given_by_file_are_two_players_and_a_log_given_twice_is_read_once()
    {
        string a = Path.Combine(Folder("a"), "analytics.jsonl"), b = Path.Combine(Folder("b"), "analytics.jsonl");
        new AnalyticsLogBuilder().At(1).Play(1).At(30).Win(1).WriteTo(a);
        // The same events as in the first log: players are told apart by their files, not by what
        // the files hold.
        new AnalyticsLogBuilder().At(1).Play(1).At(30).Win(1).WriteTo(b);

        // The third argument is the folder that holds the first log, so three arguments lead to
        // two files.
        Assert.Equal(DesktopHost.ExitOk, Run(a, b, Folder("a")));

        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder("out"), ReportCommand.JsonFile)));
        var reading = json.RootElement.GetProperty("reading");
        Assert.Equal((2, 2), (reading.GetProperty("files").GetInt32(), reading.GetProperty("players").GetInt32()));
    }

    [Fact]
    public void A_missing_folder_or_one_without_logs_is_an_error_that_names_it()
    {
        Assert.Equal(DesktopHost.ExitFailed, Run(Folder("nowhere")));
        Assert.Contains("no such folder", _err.ToString());

        Directory.CreateDirectory(Folder("empty"));
        Assert.Equal(DesktopHost.ExitFailed, Run(Folder("empty")));
        Assert.Contains("no analytics.jsonl", _err.ToString());
        // Neither failed run may leave an output folder behind, so the input has to be checked
        // before anything is written.
        Assert.False(Directory.Exists(Folder("out")));
    }

    [Fact]
    public void The_shipped_content_gives_every_level_and_tile_the_report_draws()
    {
        var content = TrackContent.Load(ContentFolders.Find());

        Assert.Null(content.Problem);
        // Level numbers start at 1, not at 0.
        Assert.Equal("Levels/level01", content.LevelName(1));
        Assert.True(content.IsBonus(5));
        Assert.False(content.IsBonus(6));
        Assert.Equal(("Tiles/saw_center", 10, TrackContent.KindSaw), (content.Tiles["Tiles/saw_center"].Name, content.Tiles["Tiles/saw_center"].Length, content.Tiles["Tiles/saw_center"].Kind));
        Assert.Equal(TrackContent.KindFinish, content.Tiles["Tiles/finish"].Kind);
        Assert.Equal("Tiles/start", content.PresetRows["Levels/level01"][0]);
        Assert.Equal("Tiles/finish", content.PresetRows["Levels/level01"][^1]);
        // Past the list, levels cycle from the cycling level on, as the game plays them.
        Assert.Equal(content.LevelName(content.CyclingLevel + 1), content.LevelName(content.Levels.Count + 1));
    }
}
