/*
 * Pins down how HostOptions.ApplyCommandLine reads the screenshot switches: one theory checks the
 * values it accepts and the defaults it leaves, the other checks that bad input throws
 * ArgumentException.
 */
using Banknotes.Engine.Raylib;

namespace Banknotes.WindowTests.Host;

public class HostOptionsTests
{
    /// <summary>
    /// Covers both spellings, "--after 2.5" and "--after=0", in any order. With no arguments the
    /// path stays null and the delay stays 1 second.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot", "out.png", "--after", "2.5" }, "out.png", 2.5, null)]
    [InlineData(new[] { "--screenshot=shots/a.png", "--after=0" }, "shots/a.png", 0.0, null)]
    [InlineData(new[] { "--Backend:BaseUrl", "http://x", "--screenshot", "a.png" }, "a.png", 1.0, null)] // others left alone
    [InlineData(new string[0], null, 1.0, null)]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-when", "/tmp/go" }, "a.png", 1.0, "/tmp/go")]
    [InlineData(new[] { "--screenshot-when=go", "--screenshot=a.png", "--after", "0" }, "a.png", 0.0, "go")]
    public void ApplyCommandLine_ReadsTheScreenshotOptions(string[] args, string? path, double after, string? when)
    {
        var options = new HostOptions().ApplyCommandLine(args);
        Assert.Equal(path, options.ScreenshotPath);
        Assert.Equal(after, options.ScreenshotAfterSeconds);
        Assert.Equal(when, options.ScreenshotWhenPath);
    }

    /// <summary>
    /// A switch followed by another switch has no value: in "--screenshot --after 1" the path is
    /// missing, not "--after". NaN needs its own case because it parses as a number and is not
    /// below zero.
    /// </summary>
    [Theory]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--after", "1")]
    [InlineData("--screenshot=")]
    [InlineData("--screenshot", "a.png", "--after", "soon")]
    [InlineData("--screenshot", "a.png", "--after", "-1")]
    [InlineData("--screenshot", "a.png", "--after", "NaN")]
    [InlineData("--screenshot", "a.png", "--screenshot-when")]
    [InlineData("--screenshot", "a.png", "--screenshot-when", "--after", "1")]
    public void ApplyCommandLine_RejectsMissingOrBadValues(params string[] args) =>
        Assert.Throws<ArgumentException>(() => new HostOptions().ApplyCommandLine(args));
}
