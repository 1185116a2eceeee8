/*
 * Tests Links.Open, which hands a web or mail link to an opener program and answers whether that
 * worked. The constructor swaps Links.Launcher for a recorder that reports success, so no process
 * starts and the tests read the ProcessStartInfo from _started. One theory covers accepted links,
 * one covers refused ones, and the last test makes the launcher throw.
 */
using System.Diagnostics;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Tests.Services.Share;

public class LinksTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<ProcessStartInfo> _started = new();

    public LinksTests() => Links.Launcher = psi => { _started.Add(psi); return true; };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each pair is the link as given and the argument expected. Outer spaces go, scheme and web
    /// host become lower case, a space turns into %20, and an escape already present is not escaped
    /// a second time.
    /// </summary>
    [Theory]
    [InlineData("https://store.tovabell.example/details?id=com.tovabell.slots", "https://store.tovabell.example/details?id=com.tovabell.slots")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("  HTTPS://Example.com/a b  ", "https://example.com/a%20b")]
    [InlineData("mailto:feedback@tovabell.example?subject=Tovabell Feedback", "mailto:feedback@tovabell.example?subject=Tovabell%20Feedback")]
    // the feedback mail's own form: several addresses before the "?", kept as given
    [InlineData("mailto:a@tovabell.example,b@tovabell.example?subject=Tovabell%20Feedback&body=caf%C3%A9%20ok",
        "mailto:a@tovabell.example,b@tovabell.example?subject=Tovabell%20Feedback&body=caf%C3%A9%20ok")]
    [InlineData("MAILTO:a@tovabell.example?body=caf\u00e9 \"x\"", "mailto:a@tovabell.example?body=caf%C3%A9%20%22x%22")]
    [InlineData("https://example.com/$(reboot);rm -rf ~", "https://example.com/$(reboot);rm%20-rf%20~")]
    public void Web_and_mail_links_go_to_the_opener_as_one_argument_without_a_shell(string url, string passed)
    {
        Assert.True(Links.Open(url));
        var psi = Assert.Single(_started);
        Assert.Equal(Links.Opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        // Comparing the whole list proves that the link, spaces and shell characters included,
        // stays one argument.
        Assert.Equal(new[] { passed }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// One bad address spoils a whole mail link: the list holding "not an address" is refused
    /// although its first entry is valid.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.tovabell.slots")]
    [InlineData("--help")]
    [InlineData("mailto:--help")]
    [InlineData("mailto:a@x@y")]
    [InlineData("mailto:a@tovabell.example,not an address?subject=x")]
    [InlineData("example.com")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_with_a_log_line(string? url)
    {
        using var log = Log.Capture();
        Assert.False(Links.Open(url!));
        // The refusal has to come before the launcher is called, so the recorder stays empty.
        Assert.Empty(_started);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("refused to open"));
    }

    [Fact]
    public void An_opener_that_cannot_start_is_an_error_not_a_crash()
    {
        // Process.Start throws this exception type when the program cannot be found; Open has to
        // turn it into false and an error entry.
        Links.Launcher = _ => throw new System.ComponentModel.Win32Exception("No such file or directory");
        using var log = Log.Capture();
        Assert.False(Links.Open("https://example.com"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be started"));
    }
}
