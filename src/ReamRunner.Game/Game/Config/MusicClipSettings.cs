/*
 * Adds a music type to the clip and volume it inherits.
 */
using ReamRunner.Services.Sound;

namespace ReamRunner.Game.Config;

public sealed class MusicClipSettings : AudioClipSettings
{
    public MusicType type;

    public MusicType Type => type;
}
