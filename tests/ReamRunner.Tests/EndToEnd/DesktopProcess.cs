using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace ReamRunner.Tests.EndToEnd;

public sealed record ProcessResult(int ExitCode, string StdOut, string StdErr, TimeSpan Elapsed);

/// <summary>Starts the built Desktop executable, as a player or a script would.</summary>
public static class DesktopProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>The repository root: the first folder above the test assembly holding the solution.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "ReamRunner.slnx"))) return dir.FullName;
            throw new InvalidOperationException("ReamRunner.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The Desktop build of the configuration these tests were built in (bin/&lt;Configuration&gt;/net10.0).</summary>
    public static string DllPath => BuiltDll("src", "ReamRunner.Desktop");

    /// <summary>A test program under tests/, built in the same configuration as these tests.</summary>
    public static string ProbeDll(string project) => BuiltDll("tests", project);

    private static string BuiltDll(string folder, string project)
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string dll = Path.Combine(RepoRoot, folder, project, "bin", framework.Parent!.Name, framework.Name, project + ".dll");
        return File.Exists(dll) ? dll : throw new FileNotFoundException($"{project} is not built", dll);
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs the game; under <paramref name="wrapper"/> (such as xvfb-run and its arguments) when given.</summary>
    /// <summary>
    /// Runs the game in a window under Xvfb. A start that loses the display to another xvfb-run, or
    /// a crash inside the software GL stack (seen on a heavily loaded machine, never in the game's
    /// own code), is retried up to twice; any other failure is returned as it is.
    /// </summary>
    public static ProcessResult RunInWindow(IEnumerable<string> args, string? dll = null)
    {
        var list = args.ToList();
        ProcessResult result = Run(list, XvfbFactAttribute.XvfbRun, dll: dll);
        for (int attempt = 0; attempt < 2 && IsWindowStartFailure(result); attempt++)
            result = Run(list, XvfbFactAttribute.XvfbRun, dll: dll);
        return result;
    }

    private static bool IsWindowStartFailure(ProcessResult r) =>
        r.ExitCode is 139 or 134
        || (r.ExitCode != 0 && (r.StdErr.Contains("display", StringComparison.OrdinalIgnoreCase) || r.StdErr.Contains("GLFW", StringComparison.Ordinal)));

    public static ProcessResult Run(IEnumerable<string> args, IReadOnlyList<string>? wrapper = null, IDictionary<string, string?>? environment = null, string? dll = null)
    {
        var info = StartInfo(args, wrapper, environment, dll);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result, watch.Elapsed);
    }

    /// <summary>Starts the game and leaves it running, its output redirected, for a test that talks to the process.</summary>
    public static Process Start(IEnumerable<string> args) => Process.Start(StartInfo(args, null, null, null))!;

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyList<string>? wrapper, IDictionary<string, string?>? environment, string? dll)
    {
        var info = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        if (wrapper is { Count: > 0 })
        {
            info.FileName = wrapper[0];
            foreach (var a in wrapper.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(dotnet);
        }
        else
        {
            info.FileName = dotnet;
        }
        info.ArgumentList.Add(dll ?? DllPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
        return info;
    }

    /// <summary>The number in a row of <see cref="SavedValues"/> (its type, then its value).</summary>
    public static int SavedInt(IReadOnlyDictionary<string, string> saved, string key) =>
        saved.TryGetValue(key, out var row) ? int.Parse(row.Split('|')[1], System.Globalization.CultureInfo.InvariantCulture) : 0;

    /// <summary>Every key a run saved, with its type and value, read straight from the settings file in its data folder.</summary>
    public static SortedDictionary<string, string> SavedValues(string dataDir)
    {
        var rows = new SortedDictionary<string, string>(StringComparer.Ordinal);
        using var c = new SqliteConnection($"Data Source={Path.Combine(dataDir, "settings.db")};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT * FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var values = new object[r.FieldCount];
            r.GetValues(values);
            rows[Convert.ToString(values[0])!] = string.Join("|", values.Skip(1));
        }
        return rows;
    }
}

/// <summary>A test that needs a window: skipped, saying why, where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public static readonly string[] XvfbRun = ["xvfb-run", "-a", "-s", "-screen 0 1280x1024x24"];

    public XvfbFactAttribute()
    {
        if (DesktopProcess.FindOnPath("xvfb-run") is null) Skip = "xvfb-run is not installed (apt-get install xvfb)";
    }
}
