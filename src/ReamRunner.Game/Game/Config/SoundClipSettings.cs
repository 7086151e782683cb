/*
 * Adds a sound type to the inherited clip and volume, one list entry each.
 */
using ReamRunner.Services.Sound;

namespace ReamRunner.Game.Config;

public sealed class SoundClipSettings : AudioClipSettings
{
    public SoundType type;

    public SoundType Type => type;
}
