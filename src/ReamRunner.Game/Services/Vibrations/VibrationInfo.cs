namespace ReamRunner.Services.Vibrations;

/// <summary>
/// One configured vibration. Only <see cref="id"/> is matched; <see cref="description"/> and
/// <see cref="type"/> are notes for designers and do not change the pulse.
/// </summary>
public record struct VibrationInfo
{
    public string? description;
    public int id;
    public int type;
}
