using System.Diagnostics;

namespace ReamRunner.Desktop.Host;

/// <summary>
/// Per phase of a game: frames, time and bytes allocated on every thread. The first
/// <see cref="SettleFrames"/> frames of a phase are its start, kept apart from its steady frames;
/// the half-second pause after a run has only its first frame, the one that ended the run.
/// </summary>
internal sealed class PhaseStats
{
    public const int SettleFrames = 60;

    private readonly Phase[] _phases = new Phase[Enum.GetValues<GamePhase>().Length];
    private long _alloc, _started;

    public PhaseStats()
    {
        for (int i = 0; i < _phases.Length; i++) _phases[i] = new Phase();
    }

    public Phase this[GamePhase p] => _phases[(int)p];

    public void BeforeFrame()
    {
        _alloc = GC.GetTotalAllocatedBytes(precise: true);
        _started = Stopwatch.GetTimestamp();
    }

    public void AfterFrame(GamePhases phases)
    {
        long ticks = Stopwatch.GetTimestamp() - _started;
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - _alloc;
        var p = _phases[(int)phases.Current];
        if (phases.FramesInPhase <= (phases.Current == GamePhase.LevelEnd ? 1 : SettleFrames))
        {
            p.StartBytes += bytes;
            return;
        }
        p.Frames++;
        p.Ticks += ticks;
        p.WorstTicks = Math.Max(p.WorstTicks, ticks);
        p.Bytes += bytes;
        if (bytes > 0) p.FramesThatAllocate++;
    }

    public sealed class Phase
    {
        public long Frames, Ticks, WorstTicks, Bytes, StartBytes, FramesThatAllocate;
        public double MeanUs => Frames == 0 ? 0 : Ticks * 1e6 / Stopwatch.Frequency / Frames;
        public double WorstUs => WorstTicks * 1e6 / Stopwatch.Frequency;
        public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;
    }
}
