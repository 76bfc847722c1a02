using Banknotes.Engine.Audio;
using Banknotes.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>
/// A second sound switch over the sound bank rather than the mixer. Bound by the installer with the
/// other services and created when the container starts; the game's screens use <see cref="SoundController"/>.
/// </summary>
public sealed class SoundStateService
{
    private readonly ISettingsStore _settings;
    private readonly SoundBank _soundBank;
    private readonly ILogger _logger;

    public SoundStateService(ISettingsStore settings, SoundBank soundBank, ILogger<SoundStateService>? logger = null)
    {
        _settings = settings;
        _soundBank = soundBank;
        _logger = (ILogger?)logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    }

    public void Init()
    {
        if (_settings.GetInt(SoundController.SoundKey) == 1)
        {
            _soundBank.Muted = true;
            _logger.LogInformation("ALL SOUNDS MUTED");
        }
    }

    public MuteState ToggleSoundState()
    {
        var wasMuted = _settings.GetInt(SoundController.SoundKey) == 1;
        _soundBank.Muted = !wasMuted;
        _settings.SetInt(SoundController.SoundKey, wasMuted ? 0 : 1);
        _settings.Save();
        return wasMuted ? MuteState.Unmuted : MuteState.Muted;
    }
}
