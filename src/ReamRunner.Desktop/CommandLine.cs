/*
 * Turns the executable's arguments into one immutable CommandLine record. Parse walks the array
 * once, splits each option into its name and optional inline value, and copies the record with
 * that one property changed. Options with a value take it through local functions that move the
 * shared loop index past what they consume, and hand the text to a Parse helper when it needs
 * checking; the rest go to Flag. Rules between options are tested only after the loop, so the
 * order of the options does not matter. Bad input ends in a CommandLineException whose text is
 * meant for the user.
 */
using System.Globalization;

namespace ReamRunner.Desktop;

/// <summary>
/// The type itself accepts any numbers, and its default value is 0x0; only a size that came through
/// ParseSize is known to have both sides in 1..MaxWindowSide.
/// </summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>
    /// Writes the form ParseSize reads, so 540 by 960 becomes "540x960" and can be passed back to
    /// --windowed.
    /// </summary>
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Write a PNG of the window once the given frame has been drawn.</summary>
public sealed record ScreenshotRequest(string Path, long Frame);

/// <summary>A bad command line: the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>The options the executable was started with.</summary>
public sealed record CommandLine
{
    /// <summary>A replay names a screen under the same limit, so any recorded session can be replayed.</summary>
    public const int MaxWindowSide = ReamRunner.Engine.Replay.InputRecording.MaxScreenSide;

    /// <summary>
    /// Plain text, not built from the code: the ranges and defaults quoted here do not follow a
    /// change elsewhere. The interface scale limits, for one, are read from DesktopSettings when
    /// parsing, so a change there needs an edit here too.
    /// </summary>
    public const string Usage = """
        Usage: ReamRunner.Desktop [options]
          --data-dir DIR            where saves and the log live
          --windowed WxH            window size in pixels (default 540x960)
          --fullscreen              start in fullscreen
          --headless                no window: run the loop on a virtual clock, 1/60 s per frame
          --frames N                stop after N frames
          --screenshot FILE@FRAME   write a PNG of the window after frame FRAME
          --seed N                  seed of the gameplay random generator
          --interface-scale P       interface scale in percent for this session (80..110), not stored
          --verbose                 log every line, not only warnings and errors
          --autoplay                a bot plays the game
          --record FILE             record the input to FILE
          --replay FILE             play back input recorded in FILE
          --dev                     developer options
          --check-levels            check the level content and exit
          --bench-render            time start-up and drawing in a window, against lean and flat raylib loops, and exit
          --startup-probe           print the time from process start to the first drawn lobby frame whose play button takes a press, and exit
          --playtest                simulated players play levels headless; a table, JSON and a chart, then exit
            --levels A-B            which levels (1 is the first; default 1-30)
            --runs N                runs per level and player model (default 50)
            --profiles a,b          player models (default idle,novice,casual,expert)
            --out FOLDER            where the results and each run's session go (default a new playtest-TIME folder)
            --workers N             processes playing side by side (default: one per core)
            --difficulty            instead: the first model retries the first level --attempts times (default 12)
                                    in --runs chains, each attempt with the drain the last one left; pass rate per drain
            --time-damage X         the drain of the first attempt (default a fresh store's)
            --content-dir DIR       play this content folder instead of the one beside the executable
          --report DIR...           read the analytics of one or more data folders and write a report, then exit
            --out FOLDER            where it writes report.html, report.json and the charts (default ./report)
          --help                    show this text
        """;

    /// <summary>
    /// Null, here and in the other nullable options, means the option was not given. Parse does not
    /// fill in the defaults named in the usage, so whoever reads the record has to supply them.
    /// </summary>
    public string? DataDir { get; init; }
    public WindowSize? Windowed { get; init; }
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public long? Frames { get; init; }
    public ScreenshotRequest? Screenshot { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// A whole percentage, 80 rather than 0.8, already inside the limits of DesktopSettings.
    /// </summary>
    public int? InterfaceScalePercent { get; init; }
    public bool Verbose { get; init; }
    public bool Autoplay { get; init; }
    public string? RecordFile { get; init; }
    public string? ReplayFile { get; init; }
    public bool Dev { get; init; }
    public bool CheckLevels { get; init; }
    public bool BenchRender { get; init; }
    public bool StartupProbe { get; init; }
    public bool Playtest { get; init; }
    /// <summary>
    /// Both ends are set even for a single level: "5" is stored as (5, 5). First is at least 1 and
    /// Last is not below it.
    /// </summary>
    public (int First, int Last)? PlaytestLevels { get; init; }
    public int? PlaytestRuns { get; init; }
    /// <summary>
    /// Holds at least one name and no duplicates when set. The names are not compared with the
    /// known player models here.
    /// </summary>
    public IReadOnlyList<string>? PlaytestProfiles { get; init; }
    /// <summary>
    /// Between 1 and 1024 when set; a larger request is lowered to 1024 without an error.
    /// </summary>
    public int? PlaytestWorkers { get; init; }
    public bool PlaytestDifficulty { get; init; }
    /// <summary>
    /// Between 1 and 10,000 when set, lowered in the same way as the worker count.
    /// </summary>
    public int? PlaytestAttempts { get; init; }
    public float? PlaytestTimeDamage { get; init; }
    /// <summary>A playtest's worker process, fed jobs on standard input (not in the usage: the playtest starts it).</summary>
    public bool PlaytestWorker { get; init; }
    /// <summary>The content folder for a playtest worker; the one beside the executable otherwise.</summary>
    public string? ContentDir { get; init; }
    /// <summary>The folders --report reads, or null when no report is asked for.</summary>
    public IReadOnlyList<string>? ReportFolders { get; init; }
    /// <summary>Where --playtest or --report writes its results.</summary>
    public string? OutFolder { get; init; }
    /// <summary>
    /// Recorded like any other flag and does not end the parsing, so a bad option beside --help
    /// still throws.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Accepts "--name value" and "--name=value"; throws <see cref="CommandLineException"/> on anything else.</summary>
    public static CommandLine Parse(string[] args)
    {
        // A null array is a caller's mistake and not the user's, hence the different exception
        // type. An empty array is fine: it yields a record with nothing set, which passes the
        // checks below.
        ArgumentNullException.ThrowIfNull(args);
        var result = new CommandLine();
        // Holds names without their inline values, so "--seed 1 --seed=2" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Only option names should arrive here, because Value and Values step over the
            // arguments they take. A stray word, a single-dash argument or a bare "--" is
            // therefore refused.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException(arg == "-h" ? "use --help" : $"unexpected argument '{arg}'");

            string name = arg;
            string? inline = null;
            // Splits at the first '=' only, so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b". The name must be cut before the duplicate test and the switch,
            // which both compare it whole.
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name)) throw new CommandLineException($"{name} is given more than once");

            string Value()
            {
                // An inline value is taken as it stands, even when it starts with "--"; this is
                // the way to pass such a value, since the separate form reads it as the next
                // option.
                if (inline is not null) return inline.Length > 0 ? inline : throw new CommandLineException($"{name} needs a value");
                // An empty argument (an unset variable in "--data-dir $DIR") is no value: the
                // game must not fall back to the player's own data folder for it.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    throw new CommandLineException($"{name} needs a value");
                // Moves the loop index onto the value so the loop does not read it again as an
                // option. Call it once per option; a second call would swallow the following
                // argument.
                return args[++i];
            }

            // Every argument up to the next option.
            List<string> Values()
            {
                // The inline form gives exactly one folder: in "--report=a b" the "b" is left to
                // the loop, which refuses it as an unexpected argument.
                if (inline is not null) return inline.Length > 0 ? [inline] : throw new CommandLineException($"{name} needs a value");
                var values = new List<string>();
                // Stops in front of the next option without consuming it: "--report a b --out c"
                // collects a and b, and the loop goes on at --out.
                while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    if (args[i + 1].Length == 0) throw new CommandLineException($"{name} is given an empty folder name");
                    values.Add(args[++i]);
                }
                return values.Count > 0 ? values : throw new CommandLineException($"{name} needs at least one folder");
            }

            void NoValue()
            {
                // Refuses "--headless=1", and also "--headless=", where the inline value is empty
                // but not null.
                if (inline is not null) throw new CommandLineException($"{name} takes no value");
            }

            // Only the matching arm runs, so the index moves for that option alone. Counts are
            // parsed as long and limited before the cast to int: "--runs 3000000000" becomes
            // 2147483647 instead of wrapping to a negative number. A new option with a value needs
            // an arm here; a new switch belongs in Flag.
            result = name switch
            {
                "--data-dir" => result with { DataDir = Value() },
                "--windowed" => result with { Windowed = ParseSize(name, Value()) },
                "--frames" => result with { Frames = ParseCount(name, Value()) },
                "--screenshot" => result with { Screenshot = ParseScreenshot(name, Value()) },
                "--seed" => result with { Seed = ParseInt(name, Value()) },
                "--interface-scale" => result with { InterfaceScalePercent = ParseInterfaceScale(name, Value()) },
                "--record" => result with { RecordFile = Value() },
                "--replay" => result with { ReplayFile = Value() },
                "--levels" => result with { PlaytestLevels = ParseRange(name, Value()) },
                "--runs" => result with { PlaytestRuns = (int)Math.Min(int.MaxValue, ParseCount(name, Value())) },
                "--profiles" => result with { PlaytestProfiles = ParseList(name, Value()) },
                "--out" => result with { OutFolder = Value() },
                "--workers" => result with { PlaytestWorkers = (int)Math.Min(1024, ParseCount(name, Value())) },
                "--content-dir" => result with { ContentDir = Value() },
                "--attempts" => result with { PlaytestAttempts = (int)Math.Min(10_000, ParseCount(name, Value())) },
                "--time-damage" => result with { PlaytestTimeDamage = ParsePositive(name, Value()) },
                "--report" => result with { ReportFolders = Values() },
                _ => Flag(result, name, NoValue),
            };
        }

        if (result.OutFolder is not null && result.ReportFolders is null && !result.Playtest)
            throw new CommandLineException("--out goes with --playtest or --report");
        if (result.Headless && result.Screenshot is not null)
            throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (result.Headless && result.Fullscreen)
            throw new CommandLineException("--fullscreen needs a window; it cannot be used with --headless");
        if (result.Windowed is not null && result.Fullscreen)
            throw new CommandLineException("--windowed and --fullscreen cannot be used together");
        if (result.RecordFile is not null && result.ReplayFile is not null)
            throw new CommandLineException("--record and --replay cannot be used together");
        // The last frame itself may be captured: with --frames 100, frame 100 passes and 101 is
        // refused, as the run would stop before drawing it. Without --frames there is no limit to
        // compare with.
        if (result.Screenshot is { } shot && result.Frames is { } frames && shot.Frame > frames)
            throw new CommandLineException($"--screenshot frame {shot.Frame} comes after the last frame ({frames})");
        // --attempts and --time-damage are left out because they need --difficulty, tested further
        // down, and --difficulty in turn needs --playtest by this check.
        bool playtestOptions = result.PlaytestLevels is not null || result.PlaytestRuns is not null || result.PlaytestProfiles is not null
            || result.PlaytestWorkers is not null || result.PlaytestDifficulty;
        if (playtestOptions && !result.Playtest)
            throw new CommandLineException("--levels, --runs, --profiles, --workers and --difficulty go with --playtest");
        // The game itself always plays the content beside the executable; a folder it would ignore is refused.
        if (result.ContentDir is not null && !result.Playtest && !result.PlaytestWorker)
            throw new CommandLineException("--content-dir goes with --playtest");
        if ((result.PlaytestAttempts is not null || result.PlaytestTimeDamage is not null) && !result.PlaytestDifficulty)
            throw new CommandLineException("--attempts and --time-damage go with --playtest --difficulty");
        return result;
    }

    /// <summary>
    /// The comparison with 0 also rejects NaN, and IsFinite rejects infinity, including a number
    /// too large for a float. The invariant culture makes "0.5" read the same on every system.
    /// </summary>
    private static float ParsePositive(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0f && float.IsFinite(v)
            ? v
            : throw new CommandLineException($"{name} expects a number above 0, not '{text}'");

    private static (int, int) ParseRange(string name, string text)
    {
        var parts = text.Split('-');
        // With a single number, parts[^1] is parts[0], so "5" gives (5, 5) and "3-7" gives (3, 7).
        // "7-3" fails the order test, "1-2-3" has too many parts, and "-3" has an empty first part
        // that does not parse.
        if (parts.Length is 1 or 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            && a >= 1 && b >= a)
            return (a, b);
        throw new CommandLineException($"{name} expects A-B or A, level numbers from 1 with A <= B, not '{text}'");
    }

    private static List<string> ParseList(string name, string text)
    {
        // Spaces around names are dropped before the empty test, so "idle, novice" works while
        // "idle,,novice" and a trailing comma are refused.
        var items = text.Split(',', StringSplitOptions.TrimEntries);
        if (items.Any(i => i.Length == 0)) throw new CommandLineException($"{name} expects names separated by commas, not '{text}'");
        // Repeats are dropped quietly, and case matters: "Idle" and "idle" stay two names.
        return items.Distinct(StringComparer.Ordinal).ToList();
    }

    private static CommandLine Flag(CommandLine r, string name, Action noValue)
    {
        var flagged = name switch
        {
            "--fullscreen" => r with { Fullscreen = true },
            "--headless" => r with { Headless = true },
            "--verbose" => r with { Verbose = true },
            "--autoplay" => r with { Autoplay = true },
            "--dev" => r with { Dev = true },
            "--check-levels" => r with { CheckLevels = true },
            "--bench-render" => r with { BenchRender = true },
            "--startup-probe" => r with { StartupProbe = true },
            "--playtest" => r with { Playtest = true },
            "--playtest-worker" => r with { PlaytestWorker = true },
            "--difficulty" => r with { PlaytestDifficulty = true },
            "--help" => r with { Help = true },
            _ => throw new CommandLineException($"unknown option {name}"),
        };
        // Called after the switch so that an unknown name is reported first: "--foo=1" says the
        // option is unknown, not that it takes no value.
        noValue();
        return flagged;
    }

    private static WindowSize ParseSize(string name, string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None admits digits only, so signs and spaces fail, and a number too large
        // for an int fails too rather than wrapping. All of these end in the one message below.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is > 0 and <= MaxWindowSide && h is > 0 and <= MaxWindowSide)
            return new WindowSize(w, h);
        throw new CommandLineException($"{name} expects WIDTHxHEIGHT in pixels (1..{MaxWindowSide}), not '{text}'");
    }

    /// <summary>
    /// Zero, signs, fractions and numbers beyond the range of long are refused, so callers can rely
    /// on a result of at least 1.
    /// </summary>
    private static long ParseCount(string name, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0
            ? n
            : throw new CommandLineException($"{name} expects a whole number of at least 1, not '{text}'");

    /// <summary>
    /// Unlike ParseCount this accepts a sign, so "--seed -5" is valid; Value lets it through
    /// because only a double dash marks an option.
    /// </summary>
    private static int ParseInt(string name, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new CommandLineException($"{name} expects a whole number, not '{text}'");

    private static int ParseInterfaceScale(string name, string text)
    {
        // Rounded because a scale held as a float may come out slightly below the whole
        // percentage, and a bare cast would then cut off one percent.
        int min = (int)MathF.Round(ReamRunner.UI.Settings.DesktopSettings.MinInterfaceScale * 100f);
        int max = (int)MathF.Round(ReamRunner.UI.Settings.DesktopSettings.MaxInterfaceScale * 100f);
        // One percent sign at most: "110%%" is a typo, not a percentage.
        string digits = text.EndsWith('%') ? text[..^1] : text;
        // "80" and "80%" give the same result, while "%" alone leaves no digits and is refused. A
        // value outside the limits is an error, not pulled to the nearest one.
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p >= min && p <= max
            ? p
            : throw new CommandLineException($"{name} expects a percentage from {min} to {max}, not '{text}'");
    }

    private static ScreenshotRequest ParseScreenshot(string name, string text)
    {
        // The frame follows the last '@', so a path may contain one.
        int at = text.LastIndexOf('@');
        // Covers a missing '@' (index -1), an empty path (index 0) and an empty frame after the
        // '@'.
        if (at <= 0 || at == text.Length - 1)
            throw new CommandLineException($"{name} expects FILE@FRAME, not '{text}'");
        return new ScreenshotRequest(text[..at], ParseCount(name, text[(at + 1)..]));
    }
}
