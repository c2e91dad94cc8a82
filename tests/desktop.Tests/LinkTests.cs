/*
 * Checks which links DesktopHost agrees to open and what it reports when opening fails. Each host
 * gets a log delegate and an opener delegate in place of the real process start, so the tests can
 * record the start info, return null, throw, or start a small shell command. OpenUrl returns
 * whether the opener started; a handler that fails later shows up only in the log.
 */
using System.Diagnostics;
using HarbourFerry.Desktop;

namespace HarbourFerry.Desktop.Tests;

public class LinkTests
{
    /// <summary>
    /// The scheme is compared without regard to case. A link also needs a host, and a space in the
    /// host or a line break anywhere listed here refuses it.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/app", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/x?y=1&z=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("https://exa mple.org", false)]
    [InlineData("https://example.org/\n--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_pass(string? url, bool allowed) => Assert.Equal(allowed, LinkFilter.IsAllowed(url));

    [Fact]
    public void A_link_goes_to_xdg_open_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var host = new DesktopHost(_ => { }, psi => { started.Add(psi); return null; });
        // The space, semicolon and $( ) would mean something to a shell. Unlike a space in the
        // host, the one in this path is let through, so the text must arrive as a single unchanged
        // argument.
        const string url = "https://example.org/a b;$(touch x)";
        host.OpenUrl(url);
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { url }, psi.ArgumentList);
        // ProcessStartInfo accepts either ArgumentList or Arguments, not both, so the string form
        // has to stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void A_refused_link_starts_nothing_and_says_why()
    {
        var log = new List<string>();
        bool started = false;
        var host = new DesktopHost(log.Add, _ => { started = true; return null; });
        host.OpenUrl("file:///etc/passwd");
        Assert.False(started);
        Assert.Contains(log, l => l.Contains("only http and https"));
    }

    [Fact]
    public void A_failing_browser_start_is_logged_not_thrown()
    {
        var log = new List<string>();
        // The exception Process.Start throws when the program cannot be found.
        var host = new DesktopHost(log.Add, _ => throw new System.ComponentModel.Win32Exception("no such program"));
        host.OpenUrl("https://example.org");
        Assert.Contains(log, l => l.Contains("could not open link") && l.Contains("no such program"));
    }

    [Fact]
    public void A_refused_link_is_reported_and_logged_escaped_on_one_line()
    {
        var log = new List<string>();
        var host = new DesktopHost(log.Add, _ => throw new InvalidOperationException("must not start"));
        Assert.False(host.OpenUrl("https://example.org/\nfake: log line\u0007"));
        string line = Assert.Single(log);
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\u0007', line);
        // The line break and the control character appear as visible escapes, so a link cannot add
        // a made-up line to the log.
        Assert.Contains("\\nfake: log line\\u0007", line);
    }

    [Fact]
    public void An_opener_that_does_not_start_or_throws_is_reported_as_not_opened()
    {
        // A null process counts as not started, just like an exception.
        Assert.False(new DesktopHost(_ => { }, _ => null).OpenUrl("https://example.org"));
        Assert.False(new DesktopHost(_ => { }, _ => throw new System.ComponentModel.Win32Exception("none")).OpenUrl("https://example.org"));
    }

    [Fact]
    public void A_handler_that_exits_with_an_error_is_logged_when_it_exits()
    {
        // The exit may be logged from another thread while the test polls, hence the concurrent
        // queue.
        var log = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var host = new DesktopHost(log.Enqueue, _ => Process.Start(new ProcessStartInfo("sh", ["-c", "exit 4"])));
        // True only means that the handler started; its exit code 4 is logged afterwards.
        Assert.True(host.OpenUrl("https://example.org/page"));
        var sw = Stopwatch.StartNew();
        while (log.IsEmpty && sw.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        Assert.Equal(["could not open link 'https://example.org/page': xdg-open exited with 4"], log);
    }

    [Fact]
    public void Quit_is_remembered_for_the_end_of_the_frame()
    {
        var host = new DesktopHost(_ => { });
        Assert.False(host.QuitRequested);
        host.Quit();
        Assert.True(host.QuitRequested);
    }
}
