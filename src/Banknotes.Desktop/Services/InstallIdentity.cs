using System.Security.Cryptography;
using Banknotes.Engine.Storage;
using Banknotes.Shell;

namespace Banknotes.Desktop.Services;

/// <summary>
/// Random ids kept per install in the settings store: the device id the push registration sends,
/// never a hardware id, and the local account's user id.
/// </summary>
public sealed class InstallIdentity : IDeviceIdentity
{
    public const string DeviceIdKey = "desktop_device_id";
    public const string AccountIdKey = "desktop_account_id";
    public const string PushTokenKey = "desktop_push_token";

    private readonly ISettingsStore _settings;

    public InstallIdentity(ISettingsStore settings) => _settings = settings;

    public string DeviceId => GetOrCreate(DeviceIdKey, 16);

    public string AccountId => GetOrCreate(AccountIdKey, 12);

    public string PushToken => GetOrCreate(PushTokenKey, 32);

    private string GetOrCreate(string key, int bytes)
    {
        var value = _settings.GetString(key);
        if (value.Length > 0) return value;
        value = Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes)).ToLowerInvariant();
        _settings.SetString(key, value);
        _settings.Save();
        return value;
    }
}
