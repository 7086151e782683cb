/*
 * Checks that the shipped service settings load without failures and that a faulty edit stops
 * loading with a message that leads to the mistake. The failing cases share one path: read a file
 * from a ContentFolder, replace a piece of its text, write it back, and load from that folder
 * expecting a ContentException.
 */
using ReamRunner.Content.Config;
using ReamRunner.Content.Services;
using ReamRunner.Tests.Content;

namespace ReamRunner.Tests.Services.Sdk;

public class ServicesContentTests
{
    [Fact]
    public void Shipped_service_settings_load_and_keep_every_limit()
    {
        var content = ServicesContent.Load();
        // Loading already refuses bad content by throwing; Failures is asked as well, so a broken
        // limit would be listed here.
        Assert.Empty(content.Failures());
        Assert.Equal(1f, content.Sdk.localAds.fillRate);
        Assert.Equal(1f, content.Sdk.localAds.loadDelaySeconds);
        Assert.NotEmpty(content.Sdk.social.IronSourceAndroidAppKey);
    }

    // file, text replaced, replacement, how the message that refuses the start begins: the reader's,
    // naming the file and the field, for a number outside its range; else the file, the problem and the check
    [Theory]
    [InlineData(ServicesContent.SdkFile, "\"fillRate\": 1", "\"fillRate\": 1.5", "content/sdk.json: field 'localAds.fillRate' must be from 0 to 1, not 1.5")]
    [InlineData(ServicesContent.SdkFile, "\"rewardedSeconds\": 8", "\"rewardedSeconds\": 0", "content/sdk.json: field 'localAds.rewardedSeconds' must be above 0 and at most 600, not 0")]
    [InlineData(ServicesContent.SdkFile, "\"IronSourceBannerSizeY\": 50", "\"IronSourceBannerSizeY\": 0", "content/sdk.json: field 'social.IronSourceBannerSizeY' must be from 1 to 4096, not 0")]
    [InlineData(ServicesContent.NotificationsFile, "\"hours\": 24", "\"hours\": 0", "content/notifications.json: hours is 0 (reminder comes at least an hour later)")]
    [InlineData(ServicesContent.NotificationsFile, "\"ANDROID_PREFS_KEY\": \"ReminderNotificationId\"", "\"ANDROID_PREFS_KEY\": \"\"",
        "content/notifications.json: ANDROID_PREFS_KEY or AndroidIdentifier is empty (reminder has a settings key and a channel)")]
    [InlineData(ServicesContent.OfflineBonusFile, "\"maxWaitDays\": 3", "\"maxWaitDays\": -1", "content/offlineBonus.json: field 'maxWaitDays' must be from 0 to 3650, not -1")]
    public void A_designer_mistake_is_refused_by_its_range_or_fails_its_check(string file, string from, string to, string expected)
    {
        using var folder = new ContentFolder();
        string text = folder.Read(file);
        // Guards the replacement: if the shipped text changes, Replace would alter nothing, and
        // this line shows the outdated row at once.
        Assert.Contains(from, text);
        folder.Write(file, text.Replace(from, to));

        var e = Assert.Throws<ContentException>(() => ServicesContent.Load(folder.Directory));
        // Just the beginning is compared, so the message may go on after it. A number outside its
        // range names the field and its limits, as with 1.5 for a fill rate from 0 to 1, whereas a
        // failed check states the value and the rule in brackets.
        Assert.StartsWith(expected, e.Message);
    }

    /// <summary>
    /// One row gives a banner position that is not accepted, the other removes a required field.
    /// The removed text includes its comma, so the JSON stays well formed and the missing field is
    /// what gets reported.
    /// </summary>
    [Theory]
    [InlineData(ServicesContent.SdkFile, "\"IronSourceBannerPosition\": \"BOTTOM\"", "\"IronSourceBannerPosition\": \"LEFT\"", "social.IronSourceBannerPosition")]
    [InlineData(ServicesContent.NotificationsFile, "\"isCyclic\": true,", "", "isCyclic")]
    public void A_malformed_file_fails_the_start_naming_the_file_and_the_field(string file, string from, string to, string field)
    {
        using var folder = new ContentFolder();
        folder.Write(file, folder.Read(file).Replace(from, to));
        var e = Assert.Throws<ContentException>(() => ServicesContent.Load(folder.Directory));
        // The file and field are searched for anywhere in the message, so its wording can change
        // as long as both are named.
        Assert.Contains("content/" + file, e.Message);
        Assert.Contains(field, e.Message);
    }
}
