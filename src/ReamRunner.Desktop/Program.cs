/*
 * Entry point: parses the arguments, answers usage errors and help itself, and passes the rest to
 * DesktopHost.Run, whose result is the exit code.
 */
using ReamRunner.Content;
using ReamRunner.Desktop.Host;

namespace ReamRunner.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"ReamRunner.Desktop: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return DesktopHost.ExitUsage;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return DesktopHost.ExitOk;
        }
        // These modes skip the warm-up; a playtest worker still gets it.
        if (!options.CheckLevels && !options.BenchRender && !options.Playtest && options.ReportFolders is null)
        {
            // Workers share one data folder; only the game keeps a start-up profile.
            if (!options.PlaytestWorker) JitProfile.Start(options.DataDir);
            JitWarmUp.Start();
            GameContent.PrepareAhead();
        }
        // The folder lookup and registration sit in a callback, so nothing happens until the host
        // invokes it; without Dev it gets null.
        return DesktopHost.Run(options, options.Dev ? () => GameContent.RegisterWithTestWindows(ContentFolders.Find()) : null);
    }
}
