namespace Banknotes.Features;

/// <summary>
/// The link a poster names goes to the system browser only as an absolute http or https address:
/// anything else (a file, a custom scheme) could start another program.
/// </summary>
public static class PosterAddress
{
    /// <summary>True when <paramref name="link"/> may be opened in the system browser.</summary>
    public static bool IsOpenableLink(string? link) =>
        Uri.TryCreate(link, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);
}
