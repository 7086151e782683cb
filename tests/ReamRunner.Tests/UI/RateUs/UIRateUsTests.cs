/*
 * Drives the rate-us screen opened over the base screen and checks its two ways out, along with
 * its opening animation. The constructor opens the base screen first, so closing the rate-us
 * screen has a window to return to. Clicks go through the test world, and the results are read
 * from the opened addresses, the current window and the recorded sounds.
 */
using ReamRunner.Services.Sound;
using ReamRunner.Tests.UI.Building;
using ReamRunner.UI.RateUs;

namespace ReamRunner.Tests.UI.RateUs;

public class UIRateUsTests : IDisposable
{
    private readonly FinaleScreensFixture _f = new();
    private readonly List<SoundType> _sounds = new();

    public UIRateUsTests()
    {
        // Subscribed before any window opens, so a sound played by the opening itself would also
        // show up in the list.
        _f.Sound.PlaySound.Subscribe(_sounds.Add);
        _f.Open(UIManagerX.Windows.Resolve<CUIBase>()!.Open);
    }

    public void Dispose() => _f.Dispose();

    private UIRateUs Window => _f.Window<UIRateUs>();
    private BaseScreen Base => _f.Window<BaseScreen>();

    [Fact]
    public void The_rate_button_opens_the_store_page_and_closes_the_screen_in_the_same_click()
    {
        _f.Open(UIManagerX.Windows.Resolve<CUIRateUs>()!.Open);
        Assert.Same(Window, _f.UI.CurrentWindow.Value);

        _f.T.Click(Window.rateUsButton!.rectTransform);

        Assert.Equal([FinaleScreensFixture.StorePage], _f.Platform.OpenedUrls);
        Assert.False(FinaleScreensFixture.Shown(Window));
        Assert.Same(Base, _f.UI.CurrentWindow.Value);
        Assert.Equal([SoundType.ButtonClick], _sounds);
    }

    [Fact]
    public void The_back_button_closes_the_screen_without_opening_anything()
    {
        _f.Open(UIManagerX.Windows.Resolve<CUIRateUs>()!.Open);

        _f.T.Click(Window.backButton!.rectTransform);

        Assert.Empty(_f.Platform.OpenedUrls);
        Assert.Same(Base, _f.UI.CurrentWindow.Value);
        Assert.True(FinaleScreensFixture.Shown(Base));
    }

    [Fact]
    public void Each_showing_pops_its_elements_in_and_hiding_midway_leaves_them_at_full_size()
    {
        var contract = UIManagerX.Windows.Resolve<CUIRateUs>()!;
        var fx = Window.openFx!;
        // Read before the first showing, because the animation changes these scales and the
        // resting sizes could not be told afterwards.
        var sizes = fx.elements.Select(e => e.LocalScale).ToArray();
        Assert.NotSame(Window.PopupFx, fx);

        contract.Open.Execute(Unit.Default);
        // Three frames stop partway through the animation, while every element is still below full
        // size.
        _f.T.AdvanceFrames(3);
        Assert.All(fx.elements, e => Assert.True(e.LocalScale.X < 1f, $"{e.Name} at {e.LocalScale}"));

        // Closing midway has to put the scales back at once; otherwise the next showing would
        // start from shrunken elements.
        contract.Close.Execute(Unit.Default);
        Assert.Equal(sizes, fx.elements.Select(e => e.LocalScale));

        // Unlike the bare Execute above, this helper returns with the elements already at full
        // size.
        _f.Open(contract.Open);
        Assert.Equal(sizes, fx.elements.Select(e => e.LocalScale));
        // Buttons were bound again by this showing.
        _f.T.Click(Window.backButton!.rectTransform);
        Assert.Same(Base, _f.UI.CurrentWindow.Value);
    }
}
