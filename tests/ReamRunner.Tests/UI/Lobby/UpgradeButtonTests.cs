/*
 * Checks how an upgrade button in the lobby reflects money, level and advertisement availability,
 * and what buying through it does. Each test writes values straight into the fixture's data,
 * clicks through the real button rectangle where a purchase is needed, and reads the result from
 * the widgets, the data and the reported events. The speed and size buttons share one class but
 * have different numbers of levels, so both are exercised. Nothing waits for frames between a
 * write and its check, so the button has to react within the assignment itself.
 */
using ReamRunner.UI.Lobby;

namespace ReamRunner.Tests.UI.Lobby;

public class UpgradeButtonTests : IDisposable
{
    /// <summary>
    /// The reports expected below end in 7, one more than the number passed here, so the two must
    /// be changed together.
    /// </summary>
    private readonly LobbyFixture _f = new(levelNumber: 6);

    public UpgradeButtonTests() => _f.OpenLobby();

    public void Dispose() => _f.Dispose();

    private UpgradeButton Speed => _f.Lobby.speedBtn!;
    private UpgradeButton Size => _f.Lobby.sizeBtn!;

    /// <summary>
    /// Squeezes the three child buttons into one string in the order buy, ad, max, with a dash for
    /// each hidden one. A buy button that is visible but not interactable reads "buy-disabled", so
    /// an unaffordable level with an offer gives "buy-disabled ad -".
    /// </summary>
    private static string State(UpgradeButton b) =>
        (b.buyButton!.GameObject.ActiveSelf ? (b.buyButton.interactable ? "buy" : "buy-disabled") : "-")
        + " " + (b.adButton!.GameObject.ActiveSelf ? "ad" : "-")
        + " " + (b.maxButton!.ActiveSelf ? "max" : "-");

    // Speed prices 50, 100, 150.
    [Theory]
    [InlineData(0, 50, true, "buy - -", "50", "LEVEL 1")]
    [InlineData(0, 49, true, "buy-disabled ad -", "50", "LEVEL 1")]
    [InlineData(0, 49, false, "buy-disabled - -", "50", "LEVEL 1")]
    [InlineData(2, 150, false, "buy - -", "150", "LEVEL 3")]
    [InlineData(2, 20, true, "buy-disabled ad -", "150", "LEVEL 3")]
    [InlineData(3, 0, true, "- - max", null, "LEVEL 4")]
    public void The_button_shows_what_the_money_and_the_advertisements_allow(
        int level, int money, bool adAvailable, string state, string? price, string label)
    {
        _f.Ads.CanShowRewarded.Value = adAvailable;
        _f.Data.SpeedUpgradeLvl.Value = level;
        _f.Data.Money.Value = money;

        Assert.Equal(state, State(Speed));
        // The maxed row passes null because no further level has a price to compare.
        if (price is not null) Assert.Equal(price, Speed.price!.text);
        Assert.Equal(label, Speed.levelLabel!.text);
    }

    [Fact]
    public void The_advertisement_offer_follows_availability_only_while_the_price_is_out_of_reach()
    {
        _f.Data.Money.Value = 10;
        _f.Ads.CanShowRewarded.Value = true;
        Assert.Equal("buy-disabled ad -", State(Speed));
        _f.Ads.CanShowRewarded.Value = false;
        Assert.Equal("buy-disabled - -", State(Speed));

        // Exactly the first price: 50 is enough, so the offer stays hidden although an
        // advertisement is available.
        _f.Data.Money.Value = 50;
        _f.Ads.CanShowRewarded.Value = true;
        Assert.Equal("buy - -", State(Speed));
    }

    [Fact]
    public void Buying_with_money_pays_the_price_and_moves_the_label_and_price_on()
    {
        // 120 minus the first price of 50 leaves 70, which is short of the next price of 100, so
        // the same click also has to disable the button.
        _f.Data.Money.Value = 120;

        _f.T.Click((RectTransform)Speed.buyButton!.Transform);

        Assert.Equal(70, _f.Data.Money.Value);
        Assert.Equal(1, _f.Data.SpeedUpgradeLvl.Value);
        Assert.Equal("LEVEL 2", Speed.levelLabel!.text);
        Assert.Equal("100", Speed.price!.text);
        Assert.Equal("buy-disabled - -", State(Speed));
        Assert.True(_f.Player.upgradeFx!.IsPlaying);
        Assert.Equal(["UPGRADE_SPEED 7"], _f.Reported());
        Assert.Equal(0, _f.Data.StartSizeUpgradeLvl.Value);
    }

    [Fact]
    public void Buying_the_last_level_shows_max_and_later_money_leaves_both_buttons_alone()
    {
        // Size has one level fewer than speed: level 2, labelled "LEVEL 3", is already its last,
        // so a single purchase from here reaches the maximum.
        _f.Data.StartSizeUpgradeLvl.Value = 1;
        _f.Data.Money.Value = 120;

        _f.T.Click((RectTransform)Size.buyButton!.Transform);
        Assert.Equal("- - max", State(Size));
        Assert.Equal("LEVEL 3", Size.levelLabel!.text);

        _f.Ads.CanShowRewarded.Value = true;
        // Dropping to 0 and rising to 5000 passes through both the unaffordable and the affordable
        // case, and neither may bring a button back.
        _f.Data.Money.Value = 0;
        _f.Data.Money.Value = 5000;
        Assert.Equal("- - max", State(Size));
    }

    [Fact]
    public void An_advertisement_grants_a_level_when_it_closes_finished_or_not_and_only_once()
    {
        _f.Ads.CanShowRewarded.Value = true;
        _f.Data.Money.Value = 5;

        _f.T.Click((RectTransform)Size.adButton!.Transform);
        Assert.Equal(["show rewarded"], _f.Journal);
        // The click only requests the advertisement; the level waits for the closing event.
        Assert.Equal(0, _f.Data.StartSizeUpgradeLvl.Value);

        // False stands for an advertisement that was not watched to the end. The level is granted
        // all the same and the 5 coins are left untouched.
        _f.Ads.OnRewardedClosed.Execute(false);
        Assert.Equal(1, _f.Data.StartSizeUpgradeLvl.Value);
        Assert.Equal(5, _f.Data.Money.Value);
        Assert.Equal(["UPGRADE_MASS 7", "AD_MASS"], _f.Reported());

        // A second closing without a new click must grant nothing, since one click pays for one
        // level.
        _f.Ads.OnRewardedClosed.Execute(true);
        Assert.Equal(1, _f.Data.StartSizeUpgradeLvl.Value);
    }

    [Fact]
    public void An_advertisement_paying_for_the_last_level_takes_its_offer_away()
    {
        _f.Ads.CanShowRewarded.Value = true;
        _f.Data.SpeedUpgradeLvl.Value = 2;
        _f.Data.Money.Value = 0;
        Assert.Equal("buy-disabled ad -", State(Speed));

        _f.T.Click((RectTransform)Speed.adButton!.Transform);
        _f.Ads.OnRewardedClosed.Execute(true);

        Assert.Equal(3, _f.Data.SpeedUpgradeLvl.Value);
        Assert.Equal("- - max", State(Speed));
        Assert.Equal(["UPGRADE_SPEED 7", "AD_SPEED"], _f.Reported());
    }
}
