namespace Banknotes.Shell;

/// <summary>The device identifier the push registration sends: a random id kept per install.</summary>
public interface IDeviceIdentity
{
    string DeviceId { get; }
}
