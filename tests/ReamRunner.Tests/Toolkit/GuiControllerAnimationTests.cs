/*
 * Checks how a controller opens and closes under each animation type, and when it counts as opened
 * or goes back to the pool. A test first stores a setup action through Animate, which the
 * fixture's template applies when DialogA is spawned, then shows the dialog, steps virtual time
 * and closes it. Return to the pool is the sign that a close has finished. Most checks come in
 * pairs, just before and just after the expected end.
 */
using ReamRunner.Engine.Rendering;
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class GuiControllerAnimationTests : IDisposable
{
    /// <summary>
    /// The open and close lengths differ, so a test notices if one clip's length is used for the
    /// other.
    /// </summary>
    private const float OpenSeconds = 0.5f;
    private const float CloseSeconds = 0.4f;

    private readonly GuiFixture _f = new();

    public GuiControllerAnimationTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Call this before Show: the action runs while the dialog is being built, and a later call
    /// replaces the earlier one.
    /// </summary>
    private void Animate(Action<GuiController> configure) => _f.Configure[typeof(DialogA)] = configure;

    /// <summary>
    /// The animator sits on a child of the controller. The triggers map the controller's animation
    /// names to these states, whose callbacks are empty because only their timing is tested.
    /// </summary>
    private static Animator AddAnimator(GuiController c) =>
        UIFactory.CreateObject("Animated", c.Transform).AddComponent<Animator>(a =>
        {
            a.AddState("Open", OpenSeconds, (_, _) => { });
            a.AddState("Close", CloseSeconds, (_, _) => { });
            a.AddTrigger(GuiController.OpenAnimation, "Open");
            a.AddTrigger(GuiController.CloseAnimation, "Close");
        });

    private bool Despawned(Component c) => !_f.Pool.IsSpawned(c.Transform);

    [Fact]
    public void A_cross_fade_opens_from_clear_and_closes_to_clear_on_real_time()
    {
        Animate(c => c._animationType = AnimationType.CrossFade);
        // With game time stopped, the fade can only advance on real time.
        Time.TimeScale = 0f;

        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        Assert.InRange(dialog.CanvasGroup.alpha, 0f, 0.1f);
        Assert.False(dialog.IsDialogOpened);
        // Steps are rounded up to whole frames: 0.125 s is 8 frames, partway through the fade, and
        // 0.15 s adds 9, by which time it has ended.
        _f.T.AdvanceSeconds(0.125);
        Assert.InRange(dialog.CanvasGroup.alpha, 0.3f, 0.7f);
        _f.T.AdvanceSeconds(0.15);
        Assert.Equal(1f, dialog.CanvasGroup.alpha);
        Assert.True(dialog.IsDialogOpened);

        _f.Manager.Close(dialog, animate: true);
        Assert.True(dialog.IsClosing);
        _f.T.AdvanceSeconds(0.125);
        Assert.InRange(dialog.CanvasGroup.alpha, 0.3f, 0.7f);
        Assert.False(Despawned(dialog));
        _f.T.AdvanceSeconds(0.15);
        Assert.Equal(0f, dialog.CanvasGroup.alpha);
        Assert.True(Despawned(dialog));
        Assert.False(dialog.IsClosing); // cleared when it went back to the pool
    }

    [Fact]
    public void An_animator_opens_over_its_clip_length_divided_by_the_speed_and_closes_over_its_own()
    {
        Animator? animator = null;
        Animate(c =>
        {
            c._animationType = AnimationType.Animator;
            c._openSpeed = 2f;
            animator = AddAnimator(c);
        });

        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        Assert.Equal("Open", animator!.CurrentStateName);
        Assert.Equal(2f, animator.Speed);
        // At speed 2 the 0.5 s clip lasts 0.25 s, so the dialog is still opening at 0.2 s and open
        // at 0.3 s.
        _f.T.AdvanceSeconds(OpenSeconds / 2f - 0.05f);
        Assert.False(dialog.IsDialogOpened);
        _f.T.AdvanceSeconds(0.1);
        Assert.True(dialog.IsDialogOpened);

        _f.Manager.Close(dialog, animate: true);
        Assert.Equal("Close", animator.CurrentStateName);
        // The close takes its full 0.4 s: not done at 0.35 s, done at 0.45 s. At the open speed of
        // 2 it would have ended at 0.2 s.
        _f.T.AdvanceSeconds(CloseSeconds - 0.05f);
        Assert.False(Despawned(dialog));
        _f.T.AdvanceSeconds(0.1);
        Assert.True(Despawned(dialog));
    }

    [Fact]
    public void Closing_while_the_animator_still_opens_completes_at_once()
    {
        Animate(c =>
        {
            c._animationType = AnimationType.Animator;
            AddAnimator(c);
        });
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.T.AdvanceSeconds(0.1);

        // Only 0.1 s of the 0.5 s opening has played, so the close skips its own clip and returns
        // the dialog in the same call.
        _f.Manager.Close(dialog, animate: true);

        Assert.True(Despawned(dialog));
        Assert.False(dialog.IsDialogOpened);
        // Waiting a whole clip length would expose an opening that was still running in the
        // background.
        _f.T.AdvanceSeconds(OpenSeconds);
        Assert.False(dialog.IsDialogOpened); // the stopped open never completes later
    }

    [Fact]
    public void A_gentle_animation_on_the_first_child_plays_clip_zero_to_open_and_clip_one_to_close()
    {
        var played = new List<(int Clip, float T)>();
        Animate(c =>
        {
            c._animationType = AnimationType.GentleAnimation;
            // Each clip records its index and progress, so the list shows which clip ran and that
            // its last call reached exactly 1.
            UIFactory.CreateObject("Gentle", c.Transform).AddComponent<GentleAnimation>(g => g.clips =
            [
                new(0.2f, (_, t) => played.Add((0, t))),
                new(0.3f, (_, t) => played.Add((1, t))),
            ]);
        });
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        Assert.False(dialog.IsDialogOpened);
        _f.T.AdvanceSeconds(0.25);
        Assert.True(dialog.IsDialogOpened);
        Assert.All(played, p => Assert.Equal(0, p.Clip));
        Assert.Equal(1f, played[^1].T);

        _f.Manager.Close(dialog, animate: true);
        // Clip one lasts 0.3 s, so the dialog is still out at 0.25 s and back in the pool at 0.35
        // s.
        _f.T.AdvanceSeconds(0.25);
        Assert.False(Despawned(dialog));
        _f.T.AdvanceSeconds(0.1);
        Assert.True(Despawned(dialog));
        Assert.Equal((1, 1f), played[^1]);
        Assert.Empty(_f.Logged(LogType.Warning));
    }

    [Fact]
    public void A_pop_up_grows_to_full_size_opening_at_once_and_closes_with_a_fade()
    {
        Animate(c =>
        {
            c._animationType = AnimationType.PopupTweener;
            c._popupTweener = c.GameObject.AddComponent<PopupTweener>();
        });

        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        // This type reports the dialog as opened straight away, while the scale is still growing.
        Assert.True(dialog.IsDialogOpened);
        _f.T.AdvanceFrames(1);
        Assert.True(dialog.Transform.LocalScale.X < 1f);
        _f.T.AdvanceSeconds(0.4);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);

        _f.Manager.Close(dialog, animate: true);
        Assert.False(Despawned(dialog));
        _f.T.AdvanceSeconds(0.3);
        Assert.True(Despawned(dialog));
    }

    [Fact]
    public void With_animation_disabled_opening_and_closing_complete_at_once()
    {
        Animate(c => c._animationType = AnimationType.CrossFade);
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.T.AdvanceSeconds(0.3);
        // The opening fade has already run, so only the close is affected, even though it asks for
        // animation.
        dialog.DisableAnimation();

        _f.Manager.Close(dialog, animate: true);

        Assert.True(Despawned(dialog));
        // Alpha still at 1 proves that the closing fade was skipped rather than run quickly.
        Assert.Equal(1f, dialog.CanvasGroup.alpha);
    }

    [Fact]
    public void The_back_key_on_an_animated_dialog_closes_it_through_its_animation()
    {
        Animate(c => c._animationType = AnimationType.CrossFade);
        var dialog = _f.Show<DialogA>(DisplayMode.Dialog);
        _f.T.AdvanceSeconds(0.3);

        _f.PressEscape();
        // The dialog leaves the stack as soon as the key is handled, but its object stays spawned
        // until the fade ends.
        Assert.Empty(_f.Names);
        Assert.False(Despawned(dialog));

        _f.T.AdvanceSeconds(0.3);
        Assert.True(Despawned(dialog));
    }
}
