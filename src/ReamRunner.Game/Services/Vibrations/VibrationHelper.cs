namespace ReamRunner.Services.Vibrations;

/// <summary>The hook gameplay calls at the moments that could buzz (sheet taken, finish, death, barrier).</summary>
public static class VibrationHelper
{
    /// <summary>
    /// Deliberately plays nothing: the game ships with gameplay pulses switched off here, in one
    /// place, while the module itself stays available through <see cref="CVibrationsManager"/>.
    /// </summary>
    public static void PlayVibra(int id, CVibrationsManager? manager)
    {
    }
}
