using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Gameplay;

/// <summary>Where the spoken lines are cached; the default is the user's cache folder.</summary>
public sealed class GuideVoiceOptions
{
    public string? CacheFolder { get; set; }
}

/// <summary>
/// Speaks the guide's lines in the background the first time the screen starts and puts them into the
/// sound database "Voice". Without a sound device there is nothing to hear, so nothing is spoken.
/// </summary>
public sealed class GuideVoiceLoader : Behaviour
{
    readonly IAudioDevice _device;
    readonly SoundBank _sounds;
    readonly ILogger _logger;
    readonly string _folder;

    public GuideVoiceLoader(IAudioDevice device, SoundBank sounds, ILogger<GuideVoiceLoader> logger, IServiceProvider services)
    {
        _device = device;
        _sounds = sounds;
        _logger = logger;
        _folder = services.GetService<GuideVoiceOptions>()?.CacheFolder ?? GuideVoiceLines.DefaultCacheFolder();
    }

    public Task? Loading { get; private set; }

    protected override void Start()
    {
        if (!_device.IsAvailable) return;
        if (GuideVoiceLines.All().All(l => _sounds.Contains("Voice", l.Name))) return;
        Loading = LoadAsync();
    }

    async Task LoadAsync()
    {
        var lines = new GuideVoiceLines(_folder, _logger);
        IReadOnlyDictionary<string, string> files;
        try
        {
            files = await Task.Run(() => lines.PrepareAsync(DestroyCancellationToken));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException)
        {
            _logger.LogWarning("The guide's voice lines stay silent: {Error}", e.Message);
            return;
        }
        // Back on the main thread: the sound bank is the loop's.
        foreach (var (name, path) in files)
        {
            if (_sounds.Contains("Voice", name)) continue;
            try
            {
                var clip = _device.LoadClip(name, await File.ReadAllBytesAsync(path));
                _sounds.Register("Voice", name, clip, AudioMixer.Voice);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                _logger.LogWarning("Voice line {Name} could not be loaded: {Error}", name, e.Message);
            }
        }
    }
}
