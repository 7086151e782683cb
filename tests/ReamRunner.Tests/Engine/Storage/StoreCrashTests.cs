using System.Diagnostics;
using System.Globalization;
using ReamRunner.Engine.Storage;

namespace ReamRunner.Tests.Engine.Storage;

/// <summary>Kills a real writer process mid-burst and checks what the file kept.</summary>
public sealed class StoreCrashTests : IDisposable
{
    // Keys the probe writes each frame (tests/ReamRunner.StoreProbe).
    private const string CounterKey = "probe.counter";
    private const string ProgressKey = "probe.progress";
    private const string LabelKey = "probe.label";
    private const string CoinsKey = "probe.coins";
    private const int FramesBeforeKill = 300;
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(60);

    private readonly StoreTestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_killed_writer_loses_at_most_the_frame_it_was_writing()
    {
        var expectedFirst = 1;
        for (var round = 0; round < 2; round++)
        {
            var (firstPrinted, lastPrinted) = await RunProbeAndKill();
            // A restarted game carries on from what was saved.
            Assert.Equal(expectedFirst, firstPrinted);

            using var store = _folder.Open();
            Assert.Equal(StoreHealth.Ok, store.Health.CurrentValue);
            Assert.Null(store.MovedAsidePath);
            var counter = store.GetInt(CounterKey);
            // Printed frames were committed; the frame after may have committed before the kill.
            Assert.InRange(counter, lastPrinted, lastPrinted + 1);
            // All of a frame's keys went in together.
            Assert.Equal(counter * 0.5f, store.GetFloat(ProgressKey));
            Assert.Equal("frame " + counter.ToString(CultureInfo.InvariantCulture), store.GetString(LabelKey));
            Assert.Equal(counter * 10, store.GetInt(CoinsKey));
            expectedFirst = counter + 1;
        }
    }

    /// <summary>Starts the probe, lets it commit a burst of frames, kills it and returns the frames it printed.</summary>
    private async Task<(int First, int Last)> RunProbeAndKill()
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(EndToEnd.DesktopProcess.ProbeDll("ReamRunner.StoreProbe"));
        start.ArgumentList.Add(_folder.DataDirectory);

        using var probe = Process.Start(start)!;
        var errors = probe.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(ProbeTimeout);
        int? first = null;
        var last = 0;
        var printed = 0;
        try
        {
            while (printed < FramesBeforeKill)
            {
                var line = await probe.StandardOutput.ReadLineAsync(timeout.Token)
                           ?? throw new InvalidOperationException($"probe exited early ({probe.ExitCode}): {await errors}");
                last = int.Parse(line, CultureInfo.InvariantCulture);
                first ??= last;
                printed++;
            }
        }
        finally
        {
            probe.Kill();
            await probe.WaitForExitAsync(CancellationToken.None);
        }
        Assert.False(probe.ExitCode == 0, "the probe ended by itself instead of being killed");

        // Lines already in the pipe were printed after their commit, too.
        while (await probe.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
            last = int.Parse(line, CultureInfo.InvariantCulture);
        return (first!.Value, last);
    }
}
