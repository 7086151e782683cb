using ReamRunner.Framework;

namespace ReamRunner.UI.Framework;

/// <summary>
/// The desktop's Escape key is the phone's back button: it closes the top window, but only while
/// another window lies beneath it, so back never leaves the player without a screen.
/// </summary>
public sealed class UIBackKey : Component
{
    internal UIManagerX? manager;

    protected override void Awake() => manager ??= GetComponent<UIManagerX>();

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (manager is not { StackCount: > 1 }) return;
        // The advertisement over the windows takes the key for its own close button.
        if (Services.Ads.LocalAds.LocalAdCard.CoversTheGame) return;
        Modules.All.Resolve<CUI>()?.Back.Execute(Unit.Default);
    }
}
