namespace Banknotes.Engine.Platform;

/// <summary>Opens an address in the system browser (http and https only).</summary>
public interface IUrlOpener
{
    /// <summary>False when the address was refused or could not be opened.</summary>
    bool Open(string url);
}
