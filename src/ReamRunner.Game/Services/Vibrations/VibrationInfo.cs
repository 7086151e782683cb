using System.ComponentModel.DataAnnotations;
namespace ReamRunner.Services.Vibrations;

/// <summary>
/// One configured vibration. Only <see cref="id"/> is matched; <see cref="description"/> and
/// <see cref="type"/> are notes for designers and do not change the pulse.
/// </summary>
public record struct VibrationInfo
{
    public string? description;
    [Range(0, 1000)] public int id;
    [Range(0, 1000)] public int type;
}
