/*
 * Checks which addresses UrlOpener accepts as web links, and the process start data it builds for
 * each desktop system, without starting anything.
 */
using ReamRunner.Desktop.Host;
using ReamRunner.Desktop.Platform;

namespace ReamRunner.Tests.EndToEnd;

public sealed class UrlOpenerTests
{
    /// <summary>
    /// The scheme is matched without regard to case and a space in the path is accepted, but a
    /// missing host, a line break or text before the scheme is refused.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store?id=com.reamrunner.game", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("mailto:a@example.com", false)]
    [InlineData("--new-window http://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opened) =>
        Assert.Equal(opened, UrlOpener.IsWebUrl(url, out _));

    [Theory]
    [InlineData(DesktopOs.Linux, "xdg-open")]
    [InlineData(DesktopOs.MacOs, "open")]
    [InlineData(DesktopOs.Windows, "explorer.exe")]
    public void The_address_goes_to_the_platform_opener_as_one_argument_without_a_shell(DesktopOs os, string opener)
    {
        Assert.True(UrlOpener.IsWebUrl("https://example.com/a?b=1&c=$(id);d", out var uri));

        var info = UrlOpener.StartInfo(uri, os);

        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        // The characters &, $( and ; must arrive inside one argument. Arguments stays empty
        // because Process.Start rejects start data that fills both it and ArgumentList.
        Assert.Equal([uri.AbsoluteUri], info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }
}
