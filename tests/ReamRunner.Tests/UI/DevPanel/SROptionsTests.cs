/*
 * Exercises the developer options object on top of the finale screens fixture, which supplies the
 * windows and the module registrations. The tests reach the options through SROptions.Current and
 * check the effect elsewhere: in the stored preferences, in the visibility of the developer panel,
 * and in a listener to its change event.
 */
using ReamRunner.Engine.Storage;
using ReamRunner.Tests.UI.Building;
using ReamRunner.UI.DevPanel;

namespace ReamRunner.Tests.UI.DevPanel;

public class SROptionsTests : IDisposable
{
    private readonly FinaleScreensFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Clearing_player_prefs_deletes_every_key_of_the_store()
    {
        // One key of each stored type, so clearing only ints, strings or floats would fail.
        PlayerPrefs.SetInt("Money", 10);
        PlayerPrefs.SetString("SkinItemsData", "[]");
        PlayerPrefs.SetFloat("CurrentTimeDamage", 0.002f);

        SROptions.Current.ClearPlayerPrefs();

        Assert.False(PlayerPrefs.HasKey("Money"));
        Assert.False(PlayerPrefs.HasKey("SkinItemsData"));
        Assert.False(PlayerPrefs.HasKey("CurrentTimeDamage"));
    }

    [Fact]
    public void Close_hides_the_panel_and_the_options_are_one_object_that_reports_changes()
    {
        _f.Open(UIManagerX.Windows.Resolve<CUIDevPanel>()!.Open);
        var panel = _f.Window<UIDevPanel>();
        // Without this check the hidden state after Close would prove nothing.
        Assert.True(FinaleScreensFixture.Shown(panel));

        SROptions.Current.Close();
        Assert.False(FinaleScreensFixture.Shown(panel));

        // A listener on the options read once hears a change raised through a later read: one object.
        var options = SROptions.Current;
        var changes = new List<(object, string)>();
        options.PropertyChanged += (sender, name) => changes.Add((sender, name));
        SROptions.Current.OnPropertyChanged("Speed");
        Assert.Equal([((object)options, "Speed")], changes);
    }
}
