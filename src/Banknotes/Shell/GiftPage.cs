namespace Banknotes.Shell;

/// <summary>
/// The gift page of a pending gift code. The code is the page's credential, so it is escaped in the
/// address and never written to the log in full.
/// </summary>
public static class GiftPage
{
    public const string Path = "/trdp-gifts/receive?code=";

    public static string Address(string baseUrl, string code) => baseUrl + Path + Uri.EscapeDataString(code);

    /// <summary>The code as the log may show it: its length and at most its first two characters.</summary>
    public static string Mask(string? code)
    {
        if (code is null) return "(none)";
        if (code.Length == 0) return "(empty)";
        var shown = code.Length > 6 ? code[..2] : "";
        return shown + new string('*', code.Length - shown.Length) + $" ({code.Length} chars)";
    }
}
