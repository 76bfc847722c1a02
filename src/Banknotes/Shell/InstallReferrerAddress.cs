namespace Banknotes.Shell;

/// <summary>The store page address that carries the install referrer to the login.</summary>
public static class InstallReferrerAddress
{
    public static string Build(string packageId, string referrer) =>
        "/store/apps/details?id=" + packageId + "&referrer=" + Uri.EscapeDataString(referrer);
}
