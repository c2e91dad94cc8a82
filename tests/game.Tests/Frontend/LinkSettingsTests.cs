/*
 * Checks which links LinkSettings.Open hands to the host and which it turns away. A RecordingHost
 * collects the opened addresses and a list collects the log lines, so a test can tell a refusal
 * with a message from a silent one. The boolean result has to agree with what the host was given
 * and what it answered.
 */
using HarbourFerry.Game.Frontend;
using HarbourFerry.Platform;

namespace HarbourFerry.Game.Tests.Frontend;

public class LinkSettingsTests
{
    /// <summary>
    /// The second case shows the clean-up before the hand-over: outer blanks are trimmed and the
    /// inner space becomes %20.
    /// </summary>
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

    /// <summary>
    /// Blank counts as no link set rather than a bad link, so the result is false but, unlike a
    /// refused scheme, nothing is logged.
    /// </summary>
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

    /// <summary>
    /// Answers false to a well-formed address, so the result of Open must come from the host and
    /// not just from the link check.
    /// </summary>
    sealed class RefusingHost : IHostServices
    {
        public bool OpenUrl(string url) => false;
        public void Quit() { }
    }

    [Fact]
    public void A_link_the_host_refuses_is_not_reported_as_opened() =>
        Assert.False(LinkSettings.Open(new RefusingHost(), "https://example.com/harbour-ferry"));

    [Fact]
    public void A_refused_link_is_logged_on_one_line_with_its_control_characters_escaped()
    {
        var log = new List<string>();
        Assert.False(LinkSettings.Open(new RecordingHost(), "file:///x\nforged line\u001b[31m", log.Add));
        string line = Assert.Single(log);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u001b', line);
        // The line break must survive as the two characters backslash and n, so the logged link
        // stays readable on one line.
        Assert.Contains("\\n", line);
    }
}
