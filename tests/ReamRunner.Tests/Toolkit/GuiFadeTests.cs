/*
 * Checks the full-screen fade, driven through the contract's DoFadeIn and DoFadeOut commands, each
 * given a length in seconds and an action to run at the end, or null. The constructor starts the
 * fixture, whose overlay begins clear and not blocking, and stops game time. The tests then step
 * frames and read the overlay's alpha and blocking.
 */
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiFadeTests : IDisposable
{
    private readonly GuiFixture _f = new();

    public GuiFadeTests()
    {
        _f.Start();
        Time.TimeScale = 0f; // fades run on real time, so a paused game still fades
    }

    public void Dispose() => _f.Dispose();

    private CanvasGroupState FadeState => new(_f.Fade!.alpha, _f.Fade.interactable, _f.Fade.blocksRaycasts);

    private readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool Blocks);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fading_in_covers_the_screen_over_the_top_and_blocks_touches_only_when_asked(bool blocking)
    {
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.Contract.IsFadeEffectBlocking.Value = blocking;
        int done = 0;

        _f.Contract.DoFadeIn.Execute((1f, () => done++));
        // Being the last child of the static canvas puts the overlay in front of the dialog shown
        // before it.
        Assert.Equal(_f.Static.Transform.ChildCount - 1, _f.Fade!.Transform.GetSiblingIndex());
        Assert.True(_f.SiblingOf(dialog) < _f.Fade.Transform.GetSiblingIndex());
        _f.T.AdvanceSeconds(0.5);
        float halfway = _f.Fade.alpha;
        _f.T.AdvanceSeconds(0.55);

        // The range is wide so that the test does not depend on the easing curve, only on the fade
        // being under way.
        Assert.InRange(halfway, 0.2f, 0.95f);
        Assert.Equal(1f, _f.Fade.alpha);
        Assert.Equal(blocking, _f.Fade.blocksRaycasts);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Fading_out_clears_the_screen_and_stops_blocking_only_once_clear()
    {
        _f.Contract.IsFadeEffectBlocking.Value = true;
        // A fade of zero seconds covers the screen by the next frame, which sets up the fade out.
        _f.Contract.DoFadeIn.Execute((0f, null));
        _f.T.AdvanceFrames(1);
        Assert.Equal(1f, _f.Fade!.alpha);
        int done = 0;

        _f.Contract.DoFadeOut.Execute((2f, () => done++));
        _f.T.AdvanceSeconds(1.9);
        Assert.True(_f.Fade.blocksRaycasts);
        // At 1.9 of 2 seconds the overlay is nearly clear but still blocks touches, and the action
        // has not run.
        Assert.InRange(_f.Fade.alpha, 0.0001f, 0.5f);
        Assert.Equal(0, done);

        _f.T.AdvanceSeconds(0.15);
        Assert.Equal(0f, _f.Fade.alpha);
        Assert.False(_f.Fade.blocksRaycasts);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_new_fade_stops_the_one_in_progress_whose_action_then_never_runs()
    {
        var calls = new List<string>();
        _f.Contract.DoFadeIn.Execute((1f, () => calls.Add("in")));
        _f.T.AdvanceSeconds(0.5);

        _f.Contract.DoFadeOut.Execute((0.5f, () => calls.Add("out")));
        // The wait outlasts both the 0.5 s fade out and the half second left of the fade in, so a
        // late "in" would be caught.
        _f.T.AdvanceSeconds(1.5);

        Assert.Equal(["out"], calls);
        Assert.Equal(0f, _f.Fade!.alpha);
    }
}
