/*
 * Tests the lobby window: the row of five level numbers, the skin reminder, and the play and skins
 * buttons. Most of the work goes into the row, which must stay readable up to the largest stored
 * level at several window shapes and interface scales. For that, LaidOut rebuilds the text layout
 * of a label from its on-screen rectangle with a fixed-width digit measurer, and the tests compare
 * the resulting lines with the faces around them. Tests that need another starting level call
 * StartAt first, which swaps the fixture.
 */
using ReamRunner.Tests.Game.Flow;
using ReamRunner.Desktop.UI;
using ReamRunner.UI.Lobby;
using ReamRunner.UI.Settings;

namespace ReamRunner.Tests.UI.Lobby;

public class LobbyTests : IDisposable
{
    /// <summary>
    /// Not readonly, because StartAt replaces it; Dispose then releases whichever fixture is
    /// current.
    /// </summary>
    private LobbyFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void StartAt(int levelNumber)
    {
        // The old fixture goes first: its disposal clears static state that the new one fills
        // while it is being built.
        _f.Dispose();
        _f = new LobbyFixture(levelNumber);
    }

    // With a bonus level every fifth: the five numbers of the group, the ticked ones and the highlighted one.
    [Theory]
    [InlineData(0, "1 2 3 4 5", 0)]
    [InlineData(3, "1 2 3 4 5", 3)]
    [InlineData(4, "1 2 3 4 5", 4)]
    [InlineData(5, "6 7 8 9 10", 0)]
    [InlineData(13, "11 12 13 14 15", 3)]
    // The stored number stops at the largest int; the numbers shown never wrap round.
    [InlineData(int.MaxValue, "2147483646 2147483647 2147483648 2147483649 2147483650", 2)]
    [InlineData(int.MaxValue - 2, "2147483646 2147483647 2147483648 2147483649 2147483650", 0)]
    public void The_level_group_shows_its_numbers_ticks_the_finished_and_highlights_the_current(int levelNumber, string numbers, int current)
    {
        // The rows follow the remainder by 5: for 13 it is 3, so the group starts at 13 - 3 + 1 =
        // 11 with three ticks. For int.MaxValue it is 2, so the group starts at 2147483646 and its
        // last three numbers no longer fit an int.
        StartAt(levelNumber);

        var toggles = _f.Lobby.levelProgressToggles;
        Assert.Equal(numbers, string.Join(" ", toggles.Select(t => t.lvlNum!.text)));
        // Only positions before the current one are ticked; the current level is highlighted but
        // not yet ticked.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < current), toggles.Select(t => t.toggle!.isOn));
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == current), toggles.Select(t => t.activeView!.ActiveSelf));
    }

    /// <summary>Digits of a bold face, a little wider than the game's own.</summary>
    private sealed class WideDigits : ITextMeasurer
    {
        /// <summary>
        /// Every character takes 0.7 of the pixel size, so ten digits at 20 pixels are 140 wide,
        /// with no font file needed.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, float pixelSize, bool bold) => text.Length * pixelSize * 0.7f;
    }

    // Laid out as the renderer lays it out: a long game's ten digits shrink onto one line inside the
    // disc or the coin pill, instead of wrapping onto a second line that the disc cuts off.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_largest_level_numbers_and_coins_fit_their_places_on_one_line(int width, int height)
    {
        StartAt(int.MaxValue);
        _f.Data.Money.Value = int.MaxValue;
        _f.T.SetScreen(width, height);
        _f.T.AdvanceFrames(1);

        foreach (var toggle in _f.Lobby.levelProgressToggles)
            AssertOnOneLine(toggle.lvlNum!, ((RectTransform)toggle.Transform.Find("Face")!).ScreenRect.Width);
        var money = _f.TopPanel.moneyAmountText!;
        Assert.Equal("2147483647", money.text);
        AssertOnOneLine(money, money.rectTransform.ScreenRect.Width);
    }

    private static void AssertOnOneLine(Text label, float room)
    {
        var layout = LaidOut(label);
        var line = Assert.Single(layout.Lines);
        // A single line is not proof enough, as cut-off text also leaves one; its length must
        // cover the whole label.
        Assert.Equal(label.text.Length, line.Length);
        Assert.True(line.Width <= room, $"{label.text} is {line.Width} wide in a room of {room}");
    }

    /// <summary>
    /// Font sizes are in canvas units but the rectangle is in screen pixels, so the sizes are
    /// multiplied by the label's screen scale: at 0.5, a size of 40 is laid out at 20 pixels. Line
    /// spacing is passed on unscaled.
    /// </summary>
    private static TextLayout LaidOut(Text label)
    {
        var rect = label.rectTransform.ScreenRect;
        float scale = label.rectTransform.ScreenScale.X;
        var request = new TextRequest(label.text, label.fontSize * scale, label.bold, label.alignment,
            label.horizontalOverflow == HorizontalWrapMode.Wrap, label.verticalOverflow == VerticalWrapMode.Truncate,
            label.resizeTextForBestFit, label.resizeTextMinSize * scale, label.resizeTextMaxSize * scale, label.lineSpacing);
        var layout = new TextLayout();
        layout.Build(request, rect.Width, rect.Height, new WideDigits());
        return layout;
    }

    // At the default scale the row keeps its place: centred, its discs round, whatever the window's shape.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]
    [InlineData(2560, 1080)]
    public void At_the_default_scale_the_level_row_stays_centred_with_round_discs(int width, int height)
    {
        _f.T.SetScreen(width, height);
        _f.T.AdvanceFrames(2);

        var toggles = _f.Lobby.levelProgressToggles;
        var first = ((RectTransform)toggles[0].Transform.Find("Face")!).ScreenRect;
        var last = ((RectTransform)toggles[^1].Transform.Find("Face")!).ScreenRect;
        // The middle between the first face's left edge and the last face's right edge is the
        // row's centre: 270 in a window 540 wide.
        Assert.Equal(width * 0.5f, (first.X + last.XMax) * 0.5f, 1);
        Assert.Equal(first.Width, first.Height, 2);
    }

    // In canvas units (the reference is 1080 wide), after whole-pixel rounding: ten digits in a disc had shrunk below 12.
    private const float LegibleLevelFontSize = 14f;

    // By the stored level number: the group of 1, of 99, of 1000, of 123456789, of int.MaxValue, and the largest stored.
    [Theory]
    [InlineData(0)]
    [InlineData(98)]
    [InlineData(999)]
    [InlineData(123456788)]
    [InlineData(int.MaxValue - 1)]
    [InlineData(int.MaxValue)]
    public void Every_level_number_of_the_group_fits_its_disc_legibly_and_the_discs_stay_apart_and_clear_of_the_menu(int levelNumber)
    {
        StartAt(levelNumber);
        _f.TopPanel.settingsMenu!.SetActive(true);
        // Failures are gathered instead of asserted one by one, so a single run names every
        // window, scale and label that goes wrong.
        var problems = new List<string>();
        try
        {
            foreach (var (w, h) in new[] { (540, 960), (1920, 1080), (640, 480), (2560, 1080) })
                foreach (float scale in new[] { DesktopSettings.MinInterfaceScale, DesktopSettings.MaxInterfaceScale })
                {
                    // The scale is static and outlives the fixture, which is why the finally block
                    // sets it back to 1 even if a step throws; otherwise later tests would be laid
                    // out at this scale.
                    CanvasScaler.UserScale = scale;
                    _f.T.SetScreen(w, h);
                    _f.T.AdvanceFrames(2);
                    string at = $"{w}×{h} at {scale:P0}";
                    var menu = ((RectTransform)_f.TopPanel.settingsMenu.Transform).ScreenRect;
                    // Starts empty for each window and scale, so the first face has no neighbour
                    // to be compared with.
                    RectF? previous = null;
                    // Decided for the whole group by its longest number: stored 98 shows 96 to 100
                    // and counts as short, while stored 999 shows 996 to 1000 and does not,
                    // because of its last number.
                    bool shortGroup = _f.Lobby.levelProgressToggles.All(t => t.lvlNum!.text.Length <= 3);
                    foreach (var toggle in _f.Lobby.levelProgressToggles)
                    {
                        var label = toggle.lvlNum!;
                        var face = ((RectTransform)toggle.Transform.Find("Face")!).ScreenRect;
                        var slot = ((RectTransform)toggle.Transform).ScreenRect;
                        var layout = LaidOut(label);
                        // Turns the pixel size back into canvas units, so that one limit serves
                        // all windows and scales.
                        float units = layout.PixelSize / label.rectTransform.ScreenScale.X;
                        if (layout.Lines.Count != 1 || layout.Lines[0].Length != label.text.Length || layout.Lines[0].Width > face.Width)
                            problems.Add($"{at}: {label.text} is not on one line within its face {face}");
                        if (units < LegibleLevelFontSize)
                            problems.Add($"{at}: {label.text} is drawn at {units:0.#} units");
                        // Faces may touch but not cross. The slot, checked next, is the toggle's
                        // full rectangle and must lie wholly to the right of the open menu.
                        if (previous is { } p && p.XMax > face.X)
                            problems.Add($"{at}: {label.text}'s face {face} runs into the one before {p}");
                        if (slot.X < menu.XMax || slot.XMax > w)
                            problems.Add($"{at}: {label.text}'s slot {slot} is under the menu {menu} or off the window");
                        // A group of short numbers keeps the round discs.
                        if (shortGroup && MathF.Abs(face.Width - face.Height) > 0.01f)
                            problems.Add($"{at}: {label.text}'s face {face} is not a disc");
                        previous = face;
                    }
                }

            // A save put right again shows discs again.
            _f.Data.CurrentLevelNumber.Value = 0;
            // Still in the last window and at the largest scale of the loops, so this shows that
            // faces made for long numbers return to round.
            _f.T.AdvanceFrames(2);
            foreach (var toggle in _f.Lobby.levelProgressToggles)
            {
                var face = ((RectTransform)toggle.Transform.Find("Face")!).ScreenRect;
                if (MathF.Abs(face.Width - face.Height) > 0.01f) problems.Add($"back at level 1: {toggle.lvlNum!.text}'s face {face} is not a disc");
            }
        }
        finally
        {
            CanvasScaler.UserScale = 1f;
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_group_moves_on_when_the_level_number_changes()
    {
        _f.Data.CurrentLevelNumber.Value = 4;
        // No frame is advanced after either change, so the row has to update within the assignment
        // itself.
        Assert.Equal(4, _f.Lobby.levelProgressToggles.Count(t => t.toggle!.isOn));

        _f.Data.CurrentLevelNumber.Value = 5;

        // Stored 5 opens the second group, so the numbers move on to 6 and the four ticks are
        // cleared.
        Assert.Equal("6", _f.Lobby.levelProgressToggles[0].lvlNum!.text);
        Assert.DoesNotContain(_f.Lobby.levelProgressToggles, t => t.toggle!.isOn);
    }

    [Fact]
    public void The_skin_reminder_shows_exactly_while_a_skin_can_be_bought()
    {
        Assert.False(_f.Lobby.reminder!.ActiveSelf);
        _f.Collection.EnoughMoney.Value = true;
        Assert.True(_f.Lobby.reminder.ActiveSelf);
        _f.Collection.EnoughMoney.Value = false;
        Assert.False(_f.Lobby.reminder.ActiveSelf);
    }

    [Fact]
    public void Pressing_play_opens_the_hud_and_starts_the_level_before_the_finger_is_lifted()
    {
        _f.Data.CurrentLevelNumber.Value = 2;
        _f.OpenLobby();
        var play = (RectTransform)_f.Lobby.playButton!.Transform;

        var centre = play.ScreenRect.Center;
        // Only presses, without letting go. A full click would not show whether the level starts
        // on the press or on the release.
        _f.T.PressAt(centre.X, centre.Y);

        Assert.Same(_f.Hud, _f.Manager.CurrentWindow);
        Assert.True(LobbyFixture.Shown(_f.Hud));
        Assert.False(LobbyFixture.Shown(_f.Lobby));
        Assert.Equal(["start gameplay"], _f.Journal);
        // The event carries the number the player sees: stored 2 is reported as level 3.
        Assert.Equal(["LEVEL_START 3"], _f.Reported());

        _f.T.Release();
        // Comparing the whole journal again proves that the release does not start the level a
        // second time.
        Assert.Equal(["start gameplay"], _f.Journal);
    }

    [Fact]
    public void The_skins_button_opens_the_collection()
    {
        _f.OpenLobby();

        _f.T.Click((RectTransform)_f.Lobby.collectionButton!.Transform);

        Assert.Same(_f.Window<CollectionScreen>(), _f.Manager.CurrentWindow);
    }
}
