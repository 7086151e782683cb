/*
 * Feeds argument arrays to CommandLine.Parse and compares the options it returns, or the message
 * of the exception it throws. One test calls Program.Main inside the test process with the console
 * redirected, to check exit codes and which stream gets the usage text. The last test ties the
 * help text, the README table and the parser together, so an option added to one of the first two
 * must be added to the other and be known to the parser.
 */
using ReamRunner.Desktop;

namespace ReamRunner.Tests.EndToEnd;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments with the complete expected options. The whole object is
    /// compared, so an option that a row does not mention must keep the value it has in a new
    /// CommandLine.
    /// </summary>
    public static TheoryData<string[], CommandLine> ValidLines => new()
    {
        { [], new CommandLine() },
        {
            ["--data-dir", "saves", "--windowed", "720x1280", "--frames", "120", "--screenshot", "out/a.png@100", "--seed", "-7", "--verbose"],
            new CommandLine { DataDir = "saves", Windowed = new WindowSize(720, 1280), Frames = 120, Screenshot = new ScreenshotRequest("out/a.png", 100), Seed = -7, Verbose = true }
        },
        { ["--headless", "--frames=300", "--data-dir=x y"], new CommandLine { Headless = true, Frames = 300, DataDir = "x y" } },
        { ["--fullscreen"], new CommandLine { Fullscreen = true } },
        { ["--windowed", "300X400"], new CommandLine { Windowed = new WindowSize(300, 400) } },
        // The frame follows the last '@', so a path may hold one.
        { ["--screenshot", "me@home/shot.png@5"], new CommandLine { Screenshot = new ScreenshotRequest("me@home/shot.png", 5) } },
        {
            ["--autoplay", "--record", "run.rec", "--dev", "--check-levels"],
            new CommandLine { Autoplay = true, RecordFile = "run.rec", Dev = true, CheckLevels = true }
        },
        { ["--replay", "run.rec", "--help"], new CommandLine { ReplayFile = "run.rec", Help = true } },
        { ["--interface-scale", "80"], new CommandLine { InterfaceScalePercent = 80 } },
        { ["--interface-scale=100%"], new CommandLine { InterfaceScalePercent = 100 } },
    };

    [Fact]
    public void A_playtest_line_parses_its_levels_runs_models_and_folder()
    {
        // Profile names are trimmed and a repeated one is dropped, keeping the order of first
        // appearance: "novice, expert,novice" gives novice, then expert.
        var line = CommandLine.Parse(["--playtest", "--levels", "4-12", "--runs", "7", "--profiles", "novice, expert,novice", "--out", "pt", "--seed", "3"]);
        Assert.True(line.Playtest);
        Assert.Equal((4, 12), line.PlaytestLevels);
        Assert.Equal(7, line.PlaytestRuns);
        Assert.Equal(["novice", "expert"], line.PlaytestProfiles);
        Assert.Equal("pt", line.OutFolder);
        Assert.Equal(3, line.Seed);
        // A single level number is a range of one, so both ends are 9.
        Assert.Equal((9, 9), CommandLine.Parse(["--playtest", "--levels", "9"]).PlaytestLevels);
    }

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void Valid_lines_parse_into_the_options(string[] args, CommandLine expected) =>
        Assert.Equal(expected, CommandLine.Parse(args));

    /// <summary>
    /// The space in "b c" does not split it, since each array element is one argument. A null
    /// output means that --out was absent and OutFolder stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--report", "a" }, new[] { "a" }, null)]
    [InlineData(new[] { "--report", "a", "b c", "--out", "r" }, new[] { "a", "b c" }, "r")]
    [InlineData(new[] { "--out=r", "--report=a" }, new[] { "a" }, "r")]
    public void Report_takes_every_folder_up_to_the_next_option(string[] args, string[] folders, string? output)
    {
        var parsed = CommandLine.Parse(args);
        Assert.Equal(folders, parsed.ReportFolders);
        Assert.Equal(output, parsed.OutFolder);
    }

    /// <summary>
    /// The first string is a fragment of the expected message and the rest is the command line.
    /// Several rows sit just past a limit that a valid line respects: a screenshot at frame 51 of
    /// 50 is refused while 100 of 120 passes, and "110%%" is refused while "100%" passes. An
    /// argument that starts with two dashes is not taken as a value, so "--data-dir --headless"
    /// lacks one, yet "--seed -7" is valid.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument", "game.exe")]
    [InlineData("unexpected argument", "-v")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--data-dir needs a value", "--data-dir", "", "--headless")]
    [InlineData("--record needs a value", "--record", "")]
    [InlineData("--replay needs a value", "--replay", "")]
    [InlineData("--report is given an empty folder name", "--report", "a", "")]
    [InlineData("--frames expects", "--frames", "0")]
    [InlineData("--frames expects", "--frames", "-3")]
    [InlineData("--frames expects", "--frames", "ten")]
    [InlineData("--seed expects", "--seed", "1.5")]
    [InlineData("--windowed expects", "--windowed", "540")]
    [InlineData("--windowed expects", "--windowed", "0x960")]
    [InlineData("--windowed expects", "--windowed", "540x960x2")]
    [InlineData("--windowed expects", "--windowed", "99999x960")]
    [InlineData("--screenshot expects", "--screenshot", "shot.png")]
    [InlineData("--screenshot expects", "--screenshot", "@10")]
    [InlineData("--screenshot expects", "--screenshot", "shot.png@")]
    [InlineData("--screenshot expects", "--screenshot", "shot.png@0")]
    [InlineData("--verbose takes no value", "--verbose=yes")]
    [InlineData("--interface-scale expects a percentage from 80 to 110", "--interface-scale", "130")]
    [InlineData("--interface-scale expects a percentage from 80 to 110", "--interface-scale", "0.9")]
    [InlineData("--interface-scale expects a percentage from 80 to 110", "--interface-scale", "110%%")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames", "2")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png@1")]
    [InlineData("--fullscreen needs a window", "--headless", "--fullscreen")]
    [InlineData("cannot be used together", "--windowed", "540x960", "--fullscreen")]
    [InlineData("cannot be used together", "--record", "a", "--replay", "b")]
    [InlineData("comes after the last frame", "--frames", "50", "--screenshot", "a.png@51")]
    [InlineData("go with --playtest", "--runs", "5")]
    [InlineData("go with --playtest", "--headless", "--levels", "1-3")]
    [InlineData("--content-dir goes with --playtest", "--headless", "--content-dir", "content")]
    [InlineData("go with --playtest --difficulty", "--playtest", "--attempts", "4")]
    [InlineData("--levels expects", "--playtest", "--levels", "0-3")]
    [InlineData("--levels expects", "--playtest", "--levels", "5-2")]
    [InlineData("--levels expects", "--playtest", "--levels", "1-2-3")]
    [InlineData("--profiles expects", "--playtest", "--profiles", "idle,,expert")]
    [InlineData("--runs expects", "--playtest", "--runs", "0")]
    [InlineData("--time-damage expects", "--playtest", "--difficulty", "--time-damage", "-1")]
    [InlineData("--report needs at least one folder", "--report")]
    [InlineData("--report needs at least one folder", "--report", "--out", "r")]
    [InlineData("--out goes with --playtest or --report", "--out", "r")]
    [InlineData("--out needs a value", "--report", "a", "--out")]
    public void Bad_lines_are_refused_with_a_message_naming_the_problem(string expected, params string[] args)
    {
        // Assert.Throws accepts this exact exception type only, so a FormatException or
        // OverflowException escaping from number parsing would fail the test.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Main_prints_usage_to_stderr_and_returns_2_on_a_bad_option_and_0_for_help()
    {
        // Console streams belong to the whole process, so the old writers are kept and put back in
        // the finally block even when an assertion fails.
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        var err = new StringWriter();
        var @out = new StringWriter();
        try
        {
            Console.SetError(err);
            Console.SetOut(@out);
            Assert.Equal(2, Program.Main(["--nope"]));
            Assert.Contains("unknown option --nope", err.ToString());
            Assert.Contains(CommandLine.Usage, err.ToString());
            // Must be checked before the --help call, which writes its usage text to the same
            // writer.
            Assert.Equal("", @out.ToString());

            Assert.Equal(0, Program.Main(["--help"]));
            Assert.Contains(CommandLine.Usage, @out.ToString());
        }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
    }

    /// <summary>
    /// Collects the distinct option names in a text. A lowercase letter must follow the two dashes,
    /// so the dashed rule under a table heading does not match, and "--frames=300" yields
    /// "--frames". The set drops repeats and sorts by ordinal, so neither the order nor the number
    /// of mentions affects the comparison.
    /// </summary>
    private static SortedSet<string> OptionNames(string text) =>
        new(System.Text.RegularExpressions.Regex.Matches(text, "--[a-z][a-z-]*").Select(m => m.Value), StringComparer.Ordinal);

    // The help and the README's option table are written by hand; each must name what the other does.
    [Fact]
    public void The_help_and_the_readme_option_table_name_the_same_options_and_the_parser_knows_each()
    {
        // Line endings are unified because the end of the table is found by searching for two
        // newlines in a row, which a checkout with CRLF endings would not contain.
        var readme = File.ReadAllText(Path.Combine(DesktopProcess.RepoRoot, "README.md")).ReplaceLineEndings("\n");
        int table = readme.IndexOf("| option | meaning |", StringComparison.Ordinal);
        Assert.True(table >= 0, "README has no option table");
        // The table ends at the first blank line. The search gives -1 when the table closes the
        // file, and then the rest of the text is taken.
        int end = readme.IndexOf("\n\n", table, StringComparison.Ordinal);
        var documented = OptionNames(end < 0 ? readme[table..] : readme[table..end]);
        var helped = OptionNames(CommandLine.Usage);

        Assert.Equal(helped, documented);
        foreach (var name in helped)
        {
            // Each name is parsed alone, so many are refused for another reason, as "--frames" is
            // for its missing value. Only an "unknown option" message counts as a failure here; no
            // exception at all also passes.
            var error = Record.Exception(() => CommandLine.Parse([name]));
            Assert.False(error is CommandLineException { Message: var m } && m.Contains("unknown option", StringComparison.Ordinal), $"{name}: {error?.Message}");
        }
    }
}
