using ReamRunner.UI.Collection;
using ReamRunner.UI.LevelEnd;
using ReamRunner.UI.Lobby;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Layout;

/// <summary>
/// Every window of the shipped game opened in turn, at the smallest and largest windows of both
/// shapes and at both ends of the interface scale: what it draws stays on the window, and what a
/// finger can press is neither covered nor overlapping another pressable element.
/// </summary>
public class WindowLayoutTests : WholeGameTest
{
    private readonly GameTestWorld _t = new();

    public override void Dispose()
    {
        CanvasScaler.UserScale = 1f;
        _t.Dispose();
        base.Dispose();
    }

    public static TheoryData<int, int, float> Extremes()
    {
        var data = new TheoryData<int, int, float>();
        (int, int)[] sizes = [(480, 640), (640, 480), (540, 960), (1920, 1080), (3840, 2160), (2160, 3840)];
        foreach (var (w, h) in sizes)
            foreach (float scale in new[] { DesktopSettings.MinInterfaceScale, DesktopSettings.MaxInterfaceScale })
                data.Add(w, h, scale);
        return data;
    }

    private UIManagerX Boot(int width, int height, float scale)
    {
        _t.SetScreen(width, height);
        Boot(_t);
        var settings = App.Common.Resolve<CDesktopSettings>()!;
        settings.InterfaceScale.Value = scale;
        _t.AdvanceFrames(1);
        Assert.Equal(scale, CanvasScaler.UserScale, 4);
        return EngineObject.FindObjectOfType<UIManagerX>()!;
    }

    [Theory]
    [MemberData(nameof(Extremes))]
    public void Every_window_fits_and_its_buttons_are_apart_and_on_top(int width, int height, float scale)
    {
        var manager = Boot(width, height, scale);
        var top = manager.AllLoadedWindows.OfType<UITopPanel>().Single();
        var problems = new List<string>();

        foreach (var window in manager.AllLoadedWindows)
        {
            if (window is UITopPanel) continue;
            window.Open();
            // Past every pop-in, so each element sits where it stays.
            _t.AdvanceSeconds(1.5);
            Check(window, top, width, height, problems);
        }
        Assert.True(problems.Count == 0, $"{width}×{height} at {scale:P0}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Extremes))]
    public void The_skins_screen_stacks_its_page_marks_hint_and_keys_apart(int width, int height, float scale)
    {
        var manager = Boot(width, height, scale);
        var skins = manager.AllLoadedWindows.OfType<UICollection>().Single();
        skins.Open();
        _t.AdvanceSeconds(1.5);

        // The marks hang under the pages, whose height the tiles give; the hint and the keys must stay clear of them.
        (string Name, RectF Rect)[] column =
        [
            ("page marks", skins.paginationParent!.ScreenRect),
            ("buy hint", ((RectTransform)skins.Transform.Find("Buy Hint")!).ScreenRect),
            ("buy key", skins.buyButton!.rectTransform.ScreenRect),
            ("ad key", skins.adButton!.rectTransform.ScreenRect),
        ];
        for (int i = 1; i < column.Length; i++)
            Assert.True(column[i - 1].Rect.YMax <= column[i].Rect.Y,
                $"{width}×{height} at {scale:P0}: {column[i - 1].Name} {column[i - 1].Rect} runs into {column[i].Name} {column[i].Rect}");
        Assert.True(column[^1].Rect.YMax <= height, $"{width}×{height} at {scale:P0}: the ad key {column[^1].Rect} leaves the window");
    }

    [Theory]
    [MemberData(nameof(Extremes))]
    public void The_open_settings_menu_leaves_the_lobby_s_level_row_and_name_in_view(int width, int height, float scale)
    {
        var manager = Boot(width, height, scale);
        var top = manager.AllLoadedWindows.OfType<UITopPanel>().Single();
        var lobby = manager.AllLoadedWindows.OfType<UILobby>().Single();
        lobby.Open();
        _t.AdvanceSeconds(1.5);
        top.settingsMenu!.SetActive(true);
        _t.AdvanceFrames(1);

        var menu = ((RectTransform)top.settingsMenu.Transform).ScreenRect;
        var covered = new List<string>();
        var row = lobby.levelProgressToggles.Select(t => (t.GameObject.Name, ((RectTransform)t.Transform).ScreenRect));
        foreach (var (name, r) in row.Append(("Name", ((RectTransform)lobby.Transform.Find("Name")!).ScreenRect)))
            if (menu.X < r.XMax && r.X < menu.XMax && menu.Y < r.YMax && r.Y < menu.YMax)
                covered.Add($"{name} {r}");
        Assert.True(covered.Count == 0, $"{width}×{height} at {scale:P0}: the menu {menu} covers " + string.Join(", ", covered));
    }

    [Theory]
    [InlineData(480, 640)]
    [InlineData(3840, 2160)]
    public void The_settings_menu_opens_above_whichever_window_opened_last(int width, int height)
    {
        var manager = Boot(width, height, DesktopSettings.MaxInterfaceScale);
        var top = manager.AllLoadedWindows.OfType<UITopPanel>().Single();
        top.settingsMenu!.SetActive(true);
        _t.AdvanceFrames(1);

        var buttons = top.settingsMenu.GetComponentsInChildren<Button>();
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var hit = _t.World.UiEvents.Raycast(b.rectTransform.ScreenRect.Center);
            Assert.True(hit is not null && hit.Transform.IsChildOf(b.Transform), $"{b.GameObject.Name} is under {hit?.Name}");
        }

        // A window opening over the menu closes it rather than hiding it beneath.
        manager.AllLoadedWindows.OfType<UIGameplay>().Single().Open();
        _t.AdvanceFrames(1);
        Assert.False(top.settingsMenu.ActiveSelf);
    }

    private void Check(UIBaseX window, UITopPanel top, int width, int height, List<string> problems)
    {
        string name = window.GameObject.Name;
        foreach (var g in window.GetComponentsInChildren<Graphic>())
        {
            // Confetti flies in from beyond the window's edges by design.
            if (g.GetComponentInParent<UiConfetti>() is not null || !Visible(g.GameObject, out var r)) continue;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                problems.Add($"{name}: {g.GameObject.Name} {r} leaves the window");
        }

        var pressable = Pressable(window).ToList();
        // Without a background of its own the window shares the screen with the top panel's buttons.
        if (window.Transform.Find("Background") is null)
            pressable.AddRange(Pressable(top).Where(p => !p.Button.Transform.IsChildOf(top.settingsMenu!.Transform)));

        for (int i = 0; i < pressable.Count; i++)
        {
            var (a, ra) = pressable[i];
            var hit = _t.World.UiEvents.Raycast(ra.Center);
            if (hit is null || !hit.Transform.IsChildOf(a.Transform))
                problems.Add($"{name}: {a.GameObject.Name} is covered by {hit?.Name ?? "nothing"}");
            for (int j = i + 1; j < pressable.Count; j++)
            {
                var (b, rb) = pressable[j];
                if (ra.X < rb.XMax && rb.X < ra.XMax && ra.Y < rb.YMax && rb.Y < ra.YMax)
                    problems.Add($"{name}: {a.GameObject.Name} {ra} overlaps {b.GameObject.Name} {rb}");
            }
        }
    }

    private static IEnumerable<(Button Button, RectF Rect)> Pressable(UIBaseX window)
    {
        foreach (var b in window.GetComponentsInChildren<Button>())
            if (b.IsInteractable() && Visible(b.GameObject, out var r)) yield return (b, r);
    }

    /// <summary>Shown, and not clipped away by a mask (the pages of a pager beside the one in view); the rectangle is the part in view.</summary>
    private static bool Visible(GameObject go, out RectF rect)
    {
        rect = ((RectTransform)go.Transform).ScreenRect;
        if (!go.ActiveInHierarchy || CanvasGroup.Evaluate(go).Alpha <= 0f) return false;
        if (!Mask.TryGetClipRect(go, out var clip, out bool clipped)) return false;
        if (!clipped) return true;
        float x0 = MathF.Max(rect.X, clip.X), y0 = MathF.Max(rect.Y, clip.Y);
        float x1 = MathF.Min(rect.XMax, clip.XMax), y1 = MathF.Min(rect.YMax, clip.YMax);
        rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        // Less than half a pixel left in view draws nothing (a neighbouring page's edge).
        return x1 - x0 >= 0.5f && y1 - y0 >= 0.5f;
    }
}
