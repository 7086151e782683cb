using ReamRunner.Framework;

namespace ReamRunner.Services.Sound;

public sealed class CSound : Contract
{
    /// <summary>Plays the sound of this type once.</summary>
    public ReactiveCommand<SoundType> PlaySound { get; } = new();

    /// <summary>Plays the sound of this type on the looped channel.</summary>
    public ReactiveCommand<SoundType> PlayLoopedSound { get; } = new();

    public ReactiveCommand StopLoopedSound { get; } = new();
}
