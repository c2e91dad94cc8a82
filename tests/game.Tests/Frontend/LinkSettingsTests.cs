using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class LinkSettingsTests
{
    [Theory]
    [InlineData("https://example.com/harbour-ferry", "https://example.com/harbour-ferry")]
    [InlineData("  http://example.com/a b ", "http://example.com/a%20b")]
    public void Web_links_go_to_the_system_handler(string link, string opened)
    {
        var host = new RecordingHost();
        Assert.True(LinkSettings.Open(host, link));
        Assert.Equal(new[] { opened }, host.OpenedUrls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("calc.exe")]
    [InlineData("example.com/no-scheme")]
    public void Other_links_are_refused_with_a_message(string link)
    {
        var host = new RecordingHost();
        var log = new List<string>();

        Assert.False(LinkSettings.Open(host, link, log.Add));

        Assert.Empty(host.OpenedUrls);
        Assert.Single(log);
        Assert.Contains("not an http or https address", log[0]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void An_empty_link_opens_nothing_and_says_nothing(string? link)
    {
        var host = new RecordingHost();
        var log = new List<string>();
        Assert.False(LinkSettings.Open(host, link, log.Add));
        Assert.Empty(host.OpenedUrls);
        Assert.Empty(log);
    }
}
