/*
 * Tests the overlay that fades the screen out and in between windows. Requests go in as commands
 * on the fixture's UI module, the window manager carries them out, and the tests read the alpha
 * and the touch blocking of the overlay's canvas group. Each test must call StartManager before
 * sending a command. Waits run slightly past the fade time so that the last frame surely falls
 * after its end.
 */
namespace ReamRunner.Tests.UI.Framework;

public class FadeOverlayTests : IDisposable
{
    private readonly WindowFixture _f = new();

    public FadeOverlayTests()
    {
        _f.FiveWindows(w => w._isEnabledOnStart = w.GameObject.Name == "A");
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Fading_out_covers_the_screen_on_real_time_and_blocks_touches_only_when_asked(bool blocking, bool blocksWhileCovered)
    {
        _f.StartManager();
        _f.UI.IsFadeEffectBlocking.Value = blocking;
        Time.TimeScale = 0f; // a paused game still fades

        _f.UI.DoFadeOut.Execute(1f);
        _f.T.AdvanceSeconds(0.5);
        float halfway = _f.Fade.alpha;
        _f.T.AdvanceSeconds(0.55);

        // The range is wide because only steady progress is checked here, not the exact curve.
        Assert.InRange(halfway, 0.3f, 0.95f);
        Assert.Equal(1f, _f.Fade.alpha);
        Assert.Equal(blocksWhileCovered, _f.Fade.blocksRaycasts);
        // The overlay has to be the last sibling, since later siblings are drawn over earlier
        // ones.
        Assert.Equal(_f.Fade.Transform.Parent!.ChildCount - 1, _f.Fade.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Fading_in_uncovers_the_screen_and_stops_blocking_only_when_done()
    {
        _f.StartManager();
        _f.UI.IsFadeEffectBlocking.Value = true;
        _f.UI.DoFadeOut.Execute(0f);
        _f.T.AdvanceFrames(1);
        Assert.Equal(1f, _f.Fade.alpha);

        _f.UI.DoFadeIn.Execute(2f);
        _f.T.AdvanceSeconds(1.9);
        // At 1.9 s of 2 s the overlay is nearly clear but must still hold back touches; they are
        // let through only at the end.
        Assert.True(_f.Fade.blocksRaycasts);
        Assert.InRange(_f.Fade.alpha, 0.0001f, 0.5f);

        _f.T.AdvanceSeconds(0.15);
        Assert.Equal(0f, _f.Fade.alpha);
        Assert.False(_f.Fade.blocksRaycasts);
    }

    // The start-up probe takes the lobby as reachable only once the overlay no longer hides it.
    [Fact]
    public void The_fade_hides_the_windows_only_while_it_is_up_and_opaque()
    {
        _f.StartManager();
        Assert.False(_f.Manager.FadeHidesWindows);

        _f.UI.DoFadeOut.Execute(1f);
        _f.T.AdvanceSeconds(0.5);
        // Half covered does not count as hidden, as the windows can still be seen through it.
        Assert.False(_f.Manager.FadeHidesWindows);
        _f.T.AdvanceSeconds(0.55);
        Assert.True(_f.Manager.FadeHidesWindows);

        _f.UI.DoFadeIn.Execute(1f);
        _f.T.AdvanceFrames(1);
        // A single frame of fading in is enough, because the overlay is then no longer fully
        // opaque.
        Assert.False(_f.Manager.FadeHidesWindows);

        _f.UI.DoFadeOut.Execute(0f);
        Assert.True(_f.Manager.FadeHidesWindows);
        // Alpha is still 1 here, so this shows that an inactive overlay does not count as hiding
        // anything.
        _f.Fade.GameObject.SetActive(false);
        Assert.False(_f.Manager.FadeHidesWindows);
    }

    [Fact]
    public void A_fade_of_no_duration_acts_at_once_so_the_next_one_starts_from_it()
    {
        _f.StartManager();

        _f.UI.DoFadeOut.Execute(0f);
        // Read without advancing a frame. If the cover were applied later, the fade-in would start
        // from a clear screen and the range check below would fail.
        Assert.Equal(1f, _f.Fade.alpha);
        _f.UI.DoFadeIn.Execute(1f);
        _f.T.AdvanceSeconds(0.5);

        Assert.InRange(_f.Fade.alpha, 0.05f, 0.95f);
    }

    [Fact]
    public void A_second_fade_stops_the_first()
    {
        _f.StartManager();
        _f.UI.DoFadeOut.Execute(1f);
        _f.T.AdvanceSeconds(0.5);
        float reached = _f.Fade.alpha;

        _f.UI.DoFadeIn.Execute(1f);
        var seen = new List<float>();
        // The frames must outlast the one second fade-in, as the last value seen has to be exactly
        // 0.
        for (int i = 0; i < 70; i++)
        {
            _f.T.AdvanceFrames(1);
            seen.Add(_f.Fade.alpha);
        }

        // Never back up towards the cover once the fade-in has begun.
        Assert.All(seen, a => Assert.True(a <= reached));
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void Coming_back_from_a_pause_clears_the_overlay_and_a_pause_alone_changes_nothing()
    {
        _f.StartManager();
        _f.UI.IsFadeEffectBlocking.Value = true;
        _f.UI.DoFadeOut.Execute(1f);
        _f.T.AdvanceSeconds(0.5);
        float reached = _f.Fade.alpha;

        _f.T.World.SetPaused(true);
        Assert.Equal(reached, _f.Fade.alpha);
        _f.T.World.SetPaused(false);
        // No fade-in is requested. Resuming alone must clear the overlay and end the blocking,
        // instead of finishing the interrupted fade-out.
        _f.T.AdvanceSeconds(1);

        Assert.Equal(0f, _f.Fade.alpha);
        Assert.False(_f.Fade.blocksRaycasts);
    }

    /// <summary>
    /// Exactly the chosen picture is active. An index past the last child switches all of them off
    /// and raises no error.
    /// </summary>
    [Theory]
    [InlineData(0, "Picture 0")]
    [InlineData(1, "Picture 1")]
    [InlineData(5, "")]
    public void The_fade_picture_is_the_child_at_the_index(int index, string shown)
    {
        _f.StartManager();

        _f.UI.SetFadeEffectImage.Execute(index);

        Assert.Equal(shown, string.Join(" ", _f.Fade.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name)));
    }

    [Fact]
    public void Without_an_overlay_every_fade_request_is_an_error()
    {
        _f.StartManager(withFade: false);

        _f.UI.DoFadeOut.Execute(1f);
        _f.UI.DoFadeIn.Execute(1f);
        _f.T.AdvanceSeconds(1.1);

        // One error for each request. The alpha staying at 0 shows that nothing was faded besides.
        Assert.Equal([UIManagerX.NoFadeCanvasGroupMessage, UIManagerX.NoFadeCanvasGroupMessage], _f.Errors);
        Assert.Equal(0f, _f.Fade.alpha);
    }
}
