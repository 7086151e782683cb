/*
 * Checks how mistakes in the service settings files come to light. A value that can be read but
 * breaks a limit lets Load succeed and then appears in Failures, whereas a file that cannot be
 * read into its type makes Load itself throw. Both theories edit a copy of one file in a
 * ContentFolder and load from that directory.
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
        // An empty list means that each check passed for the shipped files.
        Assert.Empty(content.Failures());
        Assert.Equal(1f, content.Sdk.localAds.fillRate);
        Assert.Equal(1f, content.Sdk.localAds.loadDelaySeconds);
        Assert.NotEmpty(content.Sdk.social.IronSourceAndroidAppKey);
    }

    // file, text replaced, replacement, the check (or the field) that must name the mistake
    [Theory]
    [InlineData(ServicesContent.SdkFile, "\"fillRate\": 1", "\"fillRate\": 1.5", "ad fill rate is between 0 and 1")]
    [InlineData(ServicesContent.SdkFile, "\"rewardedSeconds\": 8", "\"rewardedSeconds\": 0", "ad delays and countdowns are not negative, cards count down")]
    [InlineData(ServicesContent.SdkFile, "\"IronSourceBannerSizeY\": 50", "\"IronSourceBannerSizeY\": 0", "banner size is positive")]
    [InlineData(ServicesContent.NotificationsFile, "\"hours\": 24", "\"hours\": 0", "reminder comes at least an hour later")]
    [InlineData(ServicesContent.OfflineBonusFile, "\"maxWaitDays\": 3", "\"maxWaitDays\": -1", "offline bonus limits are not negative")]
    public void A_designer_mistake_fails_its_check(string file, string from, string to, string check)
    {
        using var folder = new ContentFolder();
        string text = folder.Read(file);
        // Replace returns the text unchanged when nothing matches, so this catches a shipped file
        // whose wording has moved away from the table.
        Assert.Contains(from, text);
        folder.Write(file, text.Replace(from, to));

        var failures = ServicesContent.Load(folder.Directory).Failures();
        // Each mistake must trip its own check only: a fill rate of 1.5 breaks the range 0 to 1
        // and nothing else.
        Assert.Single(failures);
        // A failure starts with the name of its check and a colon; the details after it are left
        // open.
        Assert.StartsWith(check + ": ", failures[0]);
    }

    /// <summary>
    /// One row gives a position name that is not accepted, the other removes a field that is
    /// required, so a missing field is not silently filled with a default.
    /// </summary>
    [Theory]
    [InlineData(ServicesContent.SdkFile, "\"IronSourceBannerPosition\": \"BOTTOM\"", "\"IronSourceBannerPosition\": \"LEFT\"", "social.IronSourceBannerPosition")]
    [InlineData(ServicesContent.NotificationsFile, "\"isCyclic\": true,", "", "isCyclic")]
    public void A_malformed_file_fails_the_start_naming_the_file_and_the_field(string file, string from, string to, string field)
    {
        using var folder = new ContentFolder();
        folder.Write(file, folder.Read(file).Replace(from, to));
        var e = Assert.Throws<ContentException>(() => ServicesContent.Load(folder.Directory));
        // The message has to give both the file and the field, so that the mistake can be found
        // without a debugger.
        Assert.Contains("content/" + file, e.Message);
        Assert.Contains(field, e.Message);
    }
}
