/*
 * Checks the Animator, which runs named states over time and switches between them by trigger.
 * Chest builds one whose states turn a separate lid object, so the lid's angle shows which pose
 * was applied last. The world's clock moves the animation, so tests advance time before they read
 * the pose.
 */
using ReamRunner.Engine.Rendering;

namespace ReamRunner.Tests.Engine.Rendering;

public class AnimatorTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static Animator Chest(GameObject lid) =>
        new GameObject("chest").AddComponent<Animator>(a =>
        {
            a.AddState("Idle", 0f, (_, _) => lid.Transform.LocalEulerAngles = Vector3.Zero);
            // Here t runs from 0 to 1 over the 0.5 s of the state, so the lid turns from 0 to -80
            // degrees.
            a.AddState("Open", 0.5f, (_, t) => lid.Transform.LocalEulerAngles = new Vector3(-80f * t, 0, 0));
            // The state has to be added first, since a trigger that names an unknown state throws.
            a.AddTrigger("open", "Open");
        });

    [Fact]
    public void A_trigger_plays_its_state_over_its_duration_and_then_holds_the_last_pose()
    {
        var lid = new GameObject("lid");
        var chest = Chest(lid);
        chest.Play("Idle");

        chest.SetTrigger("open");
        Assert.Equal("Open", chest.CurrentStateName);
        Assert.True(chest.IsPlaying);

        _t.AdvanceSeconds(0.25);
        Assert.Equal(0.5f, chest.NormalizedTime, 1);
        // Half of the duration gives -40 degrees, which reads back as 320 because the angle is
        // returned as a positive one.
        Assert.Equal(360f - 40f, lid.Transform.LocalEulerAngles.X, 0);

        // In total 0.75 s have passed, more than the state lasts. The time stops at 1 instead of
        // running on or starting over, and the lid stays at -80, read as 280.
        _t.AdvanceSeconds(0.5);
        Assert.False(chest.IsPlaying);
        Assert.Equal(1f, chest.NormalizedTime);
        Assert.Equal(360f - 80f, lid.Transform.LocalEulerAngles.X, 0);
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_changes_nothing()
    {
        var chest = Chest(new GameObject("lid"));
        chest.Play("Idle");
        var warnings = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Warning) warnings.Add(message);
        }
        // Handlers on this static event outlive the test unless removed, hence the finally.
        Debug.MessageReceived += OnLog;
        try
        {
            chest.SetTrigger("close");
        }
        finally
        {
            Debug.MessageReceived -= OnLog;
        }

        Assert.Equal("Idle", chest.CurrentStateName);
        Assert.Single(warnings);
        Assert.Contains("close", warnings[0]);
        // A wrong state name fails at setup with an exception, while a wrong trigger name at play
        // time gives just a warning.
        Assert.Throws<ArgumentException>(() => chest.AddTrigger("shake", "Shake"));
    }
}
