namespace Banknotes.Engine.Platform;

/// <summary>The store's install referrer; the callback gets null when there is none.</summary>
public interface IInstallReferrer
{
    void GetReferrerDetails(Action<string?> callback);
}
