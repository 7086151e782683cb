/*
 * Tests how SocialController starts the social SDK, the two analytics SDKs and the ads components,
 * and that one controller at a time stays in charge. AdsWorld supplies the world, the log and the
 * registered settings objects; a test adjusts these first, because adding the controller runs the
 * start-up at once. Frames are advanced where the work is finished later, as with the removal of a
 * duplicate or the activation of the social SDK. The last tests cover the separate Loader entry
 * point and a change of world.
 */
using ReamRunner.Services.Ads;
using ReamRunner.Services.Analytics;
using ReamRunner.Services.Sdk;
using ReamRunner.Tests.Services.Ads;

namespace ReamRunner.Tests.Services.Sdk;

public class SocialControllerTests : IDisposable
{
    private readonly AdsWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_second_controller_removes_its_own_object_and_the_first_stays_the_instance()
    {
        _t.RegisterNetwork();
        var first = _t.AddSocialController();
        var second = _t.AddSocialController(name: "SocialController (reloaded scene)");
        // The duplicate's removal is looked at after a frame, since a destroyed object need not be
        // gone immediately.
        _t.AdvanceFrames();

        Assert.Same(first, SocialController.Instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        // The surviving controller has moved to the persistent scene, so loading another scene
        // does not take it away.
        Assert.Equal(SceneManager.PersistentSceneName, first.GameObject.Scene?.Name);
        // The duplicate started nothing: one ads stack, one set of analytics settings.
        Assert.Single(EngineObject.FindObjectsOfType<AdsManager>());
        // Filtered by name, so analytics settings objects with other names do not disturb the
        // count.
        Assert.Single(EngineObject.FindObjectsOfType<AnalyticsSdkSettings>(), s => s.GameObject.Name == SocialController.EventAnalyticsSettingsName);
    }

    [Fact]
    public void Start_up_brings_up_social_then_progression_then_event_analytics_then_the_ads_controller_and_manager()
    {
        // Each entry is written when a settings object is created and notes which SDKs are up at
        // that moment, so the list proves the order in time and not just the final state.
        var order = new List<string>();
        AdsWorld.RegisterAnalyticsSettings(_t.Events, _t.Progression, name =>
            order.Add($"{name} (social {SocialSdk.IsInitializing || SocialSdk.IsInitialized}, progression {ProgressionAnalytics.IsInitialized}, events {EventAnalytics.IsInitialized})"));
        _t.RegisterNetwork();

        // The values are set in the callback that prepares the component, because start-up has
        // already used them by the time the call returns.
        var social = _t.AddSocialController(c =>
        {
            c.FacebookAppId = "fb-app";
            c.DevToDevAndroidKey = "android-key";
            c.DevToDevAndroidSecret = "android-secret";
            c.DevToDevIOSKey = "ios-key";
            c.DevToDevIOSSecret = "ios-secret";
            c.DevToDevIsLogEnabled = true;
        });

        Assert.Equal(
        [
            "ProgressionAnalyticsSettings (social True, progression False, events False)",
            "EventAnalyticsSettings (social True, progression True, events False)",
        ], order);
        Assert.True(EventAnalytics.IsInitialized);
        Assert.True(EventAnalytics.LogEnabled);
        // Each platform has a key and secret of its own, so credentials that were swapped or mixed
        // up would show here.
        Assert.Equal(("android-key", "android-secret"), EventAnalytics.GetCredentials(AnalyticsPlatform.Android));
        Assert.Equal(("ios-key", "ios-secret"), EventAnalytics.GetCredentials(AnalyticsPlatform.IOS));
        Assert.Equal(
            [SocialController.ProgressionAnalyticsSettingsName, SocialController.EventAnalyticsSettingsName],
            social.Transform.Children.Select(c => c.GameObject.Name));

        // The controller comes before the manager, so the manager finds it and publishes the ads contract.
        var components = social.GameObject.Components;
        int controller = components.ToList().FindIndex(c => c is IronSourceController);
        int manager = components.ToList().FindIndex(c => c is AdsManager);
        // FindIndex gives -1 for a component that is absent; without the first condition, a
        // missing controller would pass as coming before the manager.
        Assert.True(controller >= 0 && controller < manager);
        Assert.NotNull(Modules.All.Resolve<CAds>());

        // The social SDK completes its start on the main thread and then notes the activation.
        Assert.Equal("fb-app", SocialSdk.Settings!.AppId);
        Assert.Equal("en_US", SocialSdk.Settings.JavascriptSdkLocale);
        // Empty until a frame has run: the activation waits for the SDK's start to complete.
        Assert.Empty(SocialSdk.Activations);
        _t.AdvanceFrames();
        Assert.Single(SocialSdk.Activations);
        Assert.True(_t.Logged(SocialSdk.ActivationLog));

        // Credentials never reach the log.
        Assert.DoesNotContain(_t.Log, l => l.Text.Contains("secret", StringComparison.Ordinal) || l.Text.Contains("-key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_analytics_settings_object_leaves_that_sdk_off_and_the_rest_running()
    {
        // Takes over the name with a factory whose object carries no settings component, so the
        // lookup finds an object but nothing to initialise from.
        Resources.Register(SocialController.EventAnalyticsSettingsName, static parent => new GameObject("Empty", parent));
        _t.RegisterNetwork();
        _t.AddSocialController();

        Assert.True(ProgressionAnalytics.IsInitialized);
        Assert.False(EventAnalytics.IsInitialized);
        Assert.Contains(_t.Log, l => l.Type == LogType.Warning && l.Text.Contains(SocialController.EventAnalyticsSettingsName, StringComparison.Ordinal));
        // The ads contract is published after analytics in the start-up, so its presence shows
        // that the sequence went on past the failed SDK.
        Assert.NotNull(Modules.All.Resolve<CAds>());
    }

    [Fact]
    public void The_loader_starts_the_social_sdk_once_and_notes_every_activation()
    {
        // Called without any controller in the world, so the SDK starts with its default settings.
        Loader.InitFB();
        Assert.Same(SocialSdkSettings.Default, SocialSdk.Settings);
        Assert.Empty(SocialSdk.Activations);
        _t.AdvanceFrames();
        Assert.Single(SocialSdk.Activations);

        // Already initialised: only the activation.
        Loader.InitFB();
        // The second entry is there without another frame, because an SDK that is already
        // initialised has no start to wait for.
        Assert.Equal(2, SocialSdk.Activations.Count);
        Assert.Same(SocialSdkSettings.Default, SocialSdk.Settings);
    }

    [Fact]
    public void A_new_world_starts_with_a_new_kept_controller()
    {
        var first = _t.AddSocialController();
        // The instance is set as soon as the component is added, before any frame.
        Assert.Same(first, SocialController.Instance);
        // The kept controller goes with its world's shutdown; nothing else resets it.
        _t.World.Dispose();
        Assert.Null(SocialController.Instance);

        using var next = new GameTestWorld();
        var fresh = new GameObject("SocialController").AddComponent<SocialController>();
        // A controller taken for a duplicate would have removed itself by the end of this frame,
        // as the second one does in the first test, so surviving it shows that the old instance no
        // longer counts.
        next.AdvanceFrames();
        Assert.Same(fresh, SocialController.Instance);
        Assert.False(fresh.GameObject.IsDestroyed);
    }
}
