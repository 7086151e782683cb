using ReamRunner.Framework;

namespace ReamRunner.Services.Sound;

public sealed class CSound : Contract<CSound>
{
    /// <summary>Plays the sound of this type once.</summary>
    [Input]
    public ReactiveCommand<SoundType> PlaySound { get; } = new();

    /// <summary>Plays the sound of this type on the looped channel.</summary>
    [Input]
    public ReactiveCommand<SoundType> PlayLoopedSound { get; } = new();

    [Input]
    public ReactiveCommand StopLoopedSound { get; } = new();
}
