/*
 * Lays out the lobby and the HUD at each window size and compares rectangles in screen pixels. A
 * test sets the window size first, then opens its window and switches the settings menu on, so the
 * menu's area takes part in the check. Pieces turns the named components into rectangles, and
 * AssertApartAndOnScreen tests those against the window and against one another.
 */
namespace ReamRunner.Tests.UI.Lobby;

/// <summary>The screens around a level on a portrait phone-sized window, a taller one and a landscape fullscreen.</summary>
public class LayoutTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 450, 1000 }, { 1280, 1024 }, { 1920, 1080 } };

    /// <summary>
    /// The `!` only quiets the compiler: a missing piece throws here instead of dropping silently
    /// out of the check.
    /// </summary>
    private (string Name, RectF Rect)[] Pieces(params (string Name, Component? Piece)[] pieces) =>
        pieces.Select(p => (p.Name, ((RectTransform)p.Piece!.Transform).ScreenRect)).ToArray();

    /// <summary>
    /// Pieces may touch the window's border, since the limits themselves are allowed.
    /// </summary>
    private static void AssertApartAndOnScreen((string Name, RectF Rect)[] pieces, int width, int height)
    {
        foreach (var (name, r) in pieces)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{name} {r} leaves the {width}×{height} screen");
        for (int i = 0; i < pieces.Length; i++)
            for (int j = i + 1; j < pieces.Length; j++)
            {
                var (a, ra) = pieces[i];
                var (b, rb) = pieces[j];
                // Two rectangles overlap only if their spans cross on both axes. The comparisons
                // are strict, so neighbours may share an edge: spans 0–100 and 100–200 pass
                // because 100 < 100 is false.
                bool overlap = ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax;
                Assert.False(overlap, $"{a} {ra} overlaps {b} {rb} on {width}×{height}");
            }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_lobby_under_the_top_panel_with_its_menu_open_has_nothing_overlapping(int width, int height)
    {
        _f.T.SetScreen(width, height);
        _f.OpenLobby();
        var top = _f.TopPanel;
        top.settingsMenu!.SetActive(true);
        var lobby = _f.Lobby;

        // The money is measured by the image two levels above its label, so the whole background
        // counts and not just the digits. The level toggles are added by a spread, which needs the
        // cast to give the tuples one common type.
        var pieces = Pieces(
            [
                ("settings", top.settingsButton), ("menu", top.settingsMenu.GetComponent<Image>()), ("money", top.moneyAmountText!.Transform.Parent!.Parent!.GetComponent<Image>()),
                ("skins", lobby.collectionButton), ("play", lobby.playButton), ("speed", lobby.speedBtn), ("size", lobby.sizeBtn),
                ("name", lobby.Transform.Find("Name")!.GetComponent<Image>()),
                .. lobby.levelProgressToggles.Select((t, i) => ($"level {i + 1} with its highlight", (Component?)t)),
            ]);
        AssertApartAndOnScreen(pieces, width, height);
        // Big enough to hit with a finger: at least 40 pixels on a side at the smallest window.
        Assert.All(pieces, p => Assert.True(p.Rect.Width >= 40 && p.Rect.Height >= 40, $"{p.Name} is {p.Rect.Width}×{p.Rect.Height}"));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_hud_under_the_top_panel_with_its_menu_open_has_nothing_overlapping(int width, int height)
    {
        _f.T.SetScreen(width, height);
        UIManagerX.Windows.Resolve<CUIGameplay>()!.Open.Execute(Unit.Default);
        // The HUD is opened by its own command and measured a frame later, without the pop-in wait
        // that OpenLobby makes.
        _f.T.AdvanceFrames(1);
        var top = _f.TopPanel;
        top.settingsMenu!.SetActive(true);
        var hud = _f.Hud;

        AssertApartAndOnScreen(Pieces(
            ("settings", top.settingsButton), ("menu", top.settingsMenu.GetComponent<Image>()), ("money", top.moneyAmountText!.Transform.Parent!.Parent!.GetComponent<Image>()),
            ("level", hud.levelText!.Transform.Parent!.GetComponent<Image>()), ("paper", hud.collectedPaperText!.Transform.Parent!.Parent!.GetComponent<Image>()),
            ("size", hud.sizeFill!.Transform.Parent!.GetComponent<Image>()),
            ("restart", hud.restartButton), ("hint", hud.tutor!.GetComponent<Image>())), width, height);
    }
}
