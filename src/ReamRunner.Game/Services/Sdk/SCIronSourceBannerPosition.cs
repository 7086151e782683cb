/*
 * Says where the banner sits; SocialController starts with BOTTOM.
 */
namespace ReamRunner.Services.Sdk;

public enum SCIronSourceBannerPosition
{
    TOP = 1,
    BOTTOM = 2,
}
