/*
 * Checks the notices that the window manager shows through a single ScreenMessage. The test class
 * starts a GuiFixture before a test and disposes it afterwards; the tests raise notices on its
 * manager, move simulated time by hand and read the kind, text and panel state left behind.
 */
using ReamRunner.Toolkit;

namespace ReamRunner.Tests.Toolkit;

public class ScreenMessageTests : IDisposable
{
    private readonly GuiFixture _f = new();

    public ScreenMessageTests() => _f.Start();

    public void Dispose() => _f.Dispose();

    private ScreenMessage Message => _f.Manager.TryGet<ScreenMessage>() ?? throw new InvalidOperationException("no screen message");

    [Fact]
    public void Notices_share_one_persistent_controller_over_the_screens()
    {
        _f.Show<ScreenA>(DisplayMode.Screen);
        _f.Manager.ShowAlert("Out of paper");
        _f.Manager.ShowMessage("Saved");
        _f.Show<ScreenB>(DisplayMode.Screen);

        Assert.Equal(["ScreenB", "ScreenMessage"], _f.Names);
        Assert.Equal(DisplayMode.Persistent, Message.DisplayMode);
        Assert.Equal((ScreenMessage.Kind.Message, "Saved"), (Message.Shown, Message.Message));
        // The reversed list runs from oldest to newest. ScreenMessage appears once despite two
        // notices, and ScreenA is still listed although ScreenB has taken its place among the
        // names above.
        Assert.Equal(["ScreenA", "ScreenMessage", "ScreenB"], _f.Manager.OpenedGui.Reverse());
    }

    [Fact]
    public void A_warning_stays_for_its_delay_and_a_connection_notice_until_connected()
    {
        _f.Manager.ShowWarning("Slow network", 1f);
        _f.T.AdvanceSeconds(0.9);
        Assert.Equal(ScreenMessage.Kind.Warning, Message.Shown);
        // 0.9 + 0.2 makes 1.1 seconds, just past the one-second delay.
        _f.T.AdvanceSeconds(0.2);
        Assert.Equal(ScreenMessage.Kind.None, Message.Shown);
        Assert.False(Message._panel!.GameObject.ActiveSelf);

        _f.Manager.ShowConnection(true, "Connecting");
        _f.T.AdvanceSeconds(30);
        Assert.Equal(ScreenMessage.Kind.Connection, Message.Shown);
        Assert.True(Message._panel.GameObject.ActiveSelf);
        _f.Manager.ShowConnection(false, "");
        Assert.Equal(ScreenMessage.Kind.None, Message.Shown);
    }
}
