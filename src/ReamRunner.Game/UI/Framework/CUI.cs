using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>The window manager's contract: back navigation, zones, the fade overlay and the current window.</summary>
public sealed class CUI : Contract<CUI>
{
    /// <summary>Closes the current window.</summary>
    [Input]
    public ReactiveCommand Back { get; } = new();

    [Input]
    public ReactiveCommand<UIZoneX> SetZone { get; } = new();

    /// <summary>Which picture (child of the overlay, by position) the fade overlay shows.</summary>
    [Input]
    public ReactiveCommand<int> SetFadeEffectImage { get; } = new();

    /// <summary>Whether the overlay swallows touches while it covers the screen.</summary>
    [Input]
    public ReactiveProperty<bool> IsFadeEffectBlocking { get; } = new(false);

    /// <summary>Covers the screen over this many seconds of real time.</summary>
    [Input]
    public ReactiveCommand<float> DoFadeOut { get; } = new();

    /// <summary>Uncovers the screen over this many seconds of real time.</summary>
    [Input]
    public ReactiveCommand<float> DoFadeIn { get; } = new();

    /// <summary>The window on top of the stack.</summary>
    [Output]
    public ReactiveProperty<UIBaseX?> CurrentWindow { get; } = new(null);
}
