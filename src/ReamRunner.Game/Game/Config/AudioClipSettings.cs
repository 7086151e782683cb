using System.ComponentModel.DataAnnotations;
using ReamRunner.Engine.Audio;

namespace ReamRunner.Game.Config;

/// <summary>A clip and the source volume (0–1) it is played at.</summary>
public class AudioClipSettings
{
    public AudioClip? clip;
    [Range(0.0, 1.0)] public float volume = 1f;

    public AudioClip? Clip => clip;
    public float Volume => volume;
}
