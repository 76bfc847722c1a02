/*
 * Hands web links to an external opener program. Open checks the address with IsAllowed, then
 * starts the program with the address as its sole argument, and answers false instead of throwing
 * when the link is refused or the program cannot start.
 */
using System.Diagnostics;
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

/// <summary>Opens absolute http and https addresses in the system browser, as one argument, never through a shell.</summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private readonly ILogger _logger;
    private readonly string _program;

    public XdgUrlOpener(ILogger<XdgUrlOpener> logger, string program = "xdg-open")
    {
        _logger = logger;
        _program = program;
    }

    /// <summary>
    /// Null, relative addresses and other schemes such as file or mailto all give false.
    /// </summary>
    public static bool IsAllowed(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            _logger.LogWarning("refused to open a link that is not an absolute http or https address");
            return false;
        }

        try
        {
            var start = new ProcessStartInfo(_program) { UseShellExecute = false };
            // AbsoluteUri passes the normalised, escaped form, so a space in the path goes out as
            // %20.
            start.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var process = Process.Start(start);
            // True means only that the process started; its exit code is not awaited, and
            // disposing the handle leaves it running.
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _logger.LogWarning("could not start {Program}: {Message}", _program, e.Message);
            return false;
        }
    }
}
