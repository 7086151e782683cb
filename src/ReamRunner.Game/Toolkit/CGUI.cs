using ReamRunner.Framework;

namespace ReamRunner.Toolkit;

/// <summary>The GUI toolkit's contract: the full-screen fade overlay and the manager itself.</summary>
public sealed class CGUI : Contract<CGUI>
{
    /// <summary>Whether the overlay swallows touches while it fades in and covers the screen.</summary>
    [Input]
    public ReactiveProperty<bool> IsFadeEffectBlocking { get; } = new(false);

    /// <summary>Covers the screen over the duration (seconds of real time); the action runs when covered.</summary>
    [Input]
    public ReactiveCommand<(float Duration, Action? Done)> DoFadeIn { get; } = new();

    /// <summary>Uncovers the screen over the duration (seconds of real time); the action runs when clear.</summary>
    [Input]
    public ReactiveCommand<(float Duration, Action? Done)> DoFadeOut { get; } = new();

    [Output]
    public ReactiveProperty<IGuiManager?> GuiManager { get; } = new(null);
}
