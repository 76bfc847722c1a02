using Banknotes.Engine.Audio;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell.Audio;

/// <summary>
/// The game's synthesised effects, registered in the sound bank under "General", and the music
/// playlist. Made once per install into the cache folder.
/// </summary>
public sealed class GameSounds
{
    public const string General = "General";

    private readonly IAudioDevice _device;
    private readonly SoundBank _bank;
    private readonly SoundCache _cache;
    private readonly ILogger _logger;
    private readonly List<AudioClip> _music = new();
    private bool _loaded;

    public GameSounds(IAudioDevice device, SoundBank bank, SoundCache cache, ILogger<GameSounds> logger)
    {
        _device = device;
        _bank = bank;
        _cache = cache;
        _logger = logger;
    }

    /// <summary>The music loops in playlist order; empty until <see cref="Load"/>.</summary>
    public IReadOnlyList<AudioClip> Music => _music;

    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        try
        {
            foreach (var name in SoundSynth.EffectNames)
                _bank.Register(General, name, _device.LoadClip(name, File.ReadAllBytes(_cache.PathOf(name))), AudioMixer.Fx);
            foreach (var name in SoundSynth.MusicNames)
                _music.Add(_device.LoadClip(name, File.ReadAllBytes(_cache.PathOf(name))));
        }
        catch (IOException e)
        {
            // Without its cache folder the game plays on in silence.
            _logger.LogWarning("sounds unavailable: {Message}", e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            _logger.LogWarning("sounds unavailable: {Message}", e.Message);
        }
    }
}
