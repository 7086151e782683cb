namespace ReamRunner.Services.Vibrations;

/// <summary>The vibrations the game may ask for, by id.</summary>
public sealed class VibrationsConfig
{
    public VibrationInfo[] Vibrations = [];
}
