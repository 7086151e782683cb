using System.Diagnostics;

namespace ReamRunner.Services.Quality;

/// <summary>
/// A short CPU benchmark: a fixed unit of the kind of work a frame does (sorting, matrix products
/// and inversions) repeated for a few rounds of a fixed time budget. The score is a hundred
/// times the units per millisecond, averaged over the rounds. The unit is spent almost wholly inside the runtime's
/// own optimised code, so a debug build of the game rates the machine as a release build does.
/// </summary>
public sealed class CpuDeviceRating : IDeviceRating
{
    private const int Rounds = 3;
    private const double RoundMilliseconds = 8.0;
    private const int SortLength = 512;
    private const int MatrixSteps = 16;
    private const float ScorePerUnitPerMillisecond = 100f;

    private readonly int[] _template = new int[SortLength];
    private readonly int[] _scratch = new int[SortLength];
    private float _sink;

    public CpuDeviceRating()
    {
        // The same scrambled numbers on every machine, so every device sorts the same work.
        uint h = 0x9E3779B9;
        for (int i = 0; i < _template.Length; i++)
        {
            h ^= h << 13; h ^= h >> 17; h ^= h << 5;
            _template[i] = (int)h;
        }
    }

    public float AverageScore { get; private set; }

    /// <summary>The time the last run took, in milliseconds.</summary>
    public double LastRunMilliseconds { get; private set; }

    public void Run()
    {
        var total = Stopwatch.StartNew();
        AverageScore = 0f;
        try
        {
            // One unit first, so compiling the code does not count against the device.
            _sink += Unit(1);
            double sum = 0;
            for (int round = 0; round < Rounds; round++)
            {
                long units = 0;
                var watch = Stopwatch.StartNew();
                do
                {
                    _sink += Unit((int)units + round);
                    units++;
                }
                while (watch.Elapsed.TotalMilliseconds < RoundMilliseconds);
                double elapsed = watch.Elapsed.TotalMilliseconds;
                if (elapsed <= 0) return;
                sum += units / elapsed;
            }
            float score = (float)(sum / Rounds) * ScorePerUnitPerMillisecond;
            AverageScore = float.IsFinite(score) && score > 0f && float.IsFinite(_sink) ? score : 0f;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            AverageScore = 0f;
        }
        finally
        {
            LastRunMilliseconds = total.Elapsed.TotalMilliseconds;
        }
    }

    private float Unit(int seed)
    {
        _template.AsSpan().CopyTo(_scratch);
        _scratch[seed & (SortLength - 1)] = seed;
        Array.Sort(_scratch);

        var m = Matrix4x4.CreateFromYawPitchRoll(seed * 0.001f, 0.3f, 0.7f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var step = Matrix4x4.CreateRotationY(0.05f);
        for (int i = 0; i < MatrixSteps; i++)
        {
            m = Matrix4x4.Multiply(m, step);
            Matrix4x4.Invert(m, out m);
        }
        return m.M41 + (_scratch[SortLength / 2] & 0xFF) * 1e-6f;
    }
}
