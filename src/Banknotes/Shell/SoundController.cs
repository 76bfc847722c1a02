/*
 * Keeps the mixer's group levels in step with two mute switches held in the settings store, and
 * loops a list of music clips. Start applies the stored switches before it launches the playlist
 * coroutine, so muted music is already silent when the first clip plays. Each toggle flips its
 * switch, sets the mixer level and saves. Muting touches levels only, so the playlist goes on
 * advancing while it cannot be heard.
 */
using System.Collections;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>Applies the stored sound and music switches to the mixer and plays the music playlist.</summary>
public sealed class SoundController : Behaviour
{
    public const string SoundKey = "is_sound_muted";
    public const string MusicKey = "is_music_muted";

    internal IAudioMixer audiomixer;
    internal AudioSource? musicSource;
    internal List<AudioClip> adClips = new();

    private readonly ISettingsStore _settings;
    private readonly ILogger _logger;

    public SoundController(IAudioMixer mixer, ISettingsStore settings, ILogger<SoundController> logger)
    {
        audiomixer = mixer;
        _settings = settings;
        _logger = logger;
    }

    protected override void Start()
    {
        InitSoundState();
        StartCoroutine(Playlist());
    }

    /// <summary>
    /// Only lowers levels: a switch that is not 1 leaves its groups at whatever level the mixer
    /// has, so calling this cannot undo a mute.
    /// </summary>
    public void InitSoundState()
    {
        if (_settings.GetInt(SoundKey) == 1)
        {
            _logger.LogInformation("sounds muted");
            audiomixer.SetFloat(AudioMixer.Fx, AudioMixer.Silence);
            audiomixer.SetFloat(AudioMixer.Voice, AudioMixer.Silence);
        }
        if (_settings.GetInt(MusicKey) == 1)
        {
            _logger.LogInformation("music muted");
            audiomixer.SetFloat(AudioMixer.Music, AudioMixer.Silence);
        }
    }

    public MuteState GetSoundState() => (MuteState)_settings.GetInt(SoundKey);

    public MuteState GetMusicState() => (MuteState)_settings.GetInt(MusicKey);

    public MuteState ToggleSoundState()
    {
        var wasMuted = _settings.GetInt(SoundKey) == 1;
        var level = wasMuted ? 0f : AudioMixer.Silence;
        audiomixer.SetFloat(AudioMixer.Fx, level);
        audiomixer.SetFloat(AudioMixer.Voice, level);
        _settings.SetInt(SoundKey, wasMuted ? 0 : 1);
        _settings.Save();
        return wasMuted ? MuteState.Unmuted : MuteState.Muted;
    }

    public MuteState ToggleMusicState()
    {
        var wasMuted = _settings.GetInt(MusicKey) == 1;
        // Unmuting returns music to -12 dB, not the 0 dB used for effects and voice, so it stays
        // below them.
        audiomixer.SetFloat(AudioMixer.Music, wasMuted ? -12f : AudioMixer.Silence);
        _settings.SetInt(MusicKey, wasMuted ? 0 : 1);
        _settings.Save();
        return wasMuted ? MuteState.Unmuted : MuteState.Muted;
    }

    private IEnumerator Playlist()
    {
        // The one-frame wait lets the clips and the source be assigned as late as the frame of
        // Start; if either is missing after it, the playlist ends.
        yield return null;
        if (adClips.Count == 0 || musicSource is null) yield break;

        var index = 0;
        musicSource.Clip = adClips[index];
        musicSource.Play();
        while (true)
        {
            if (!musicSource.IsPlaying)
            {
                // Wraps to the first clip: with 3 clips the index goes 0, 1, 2, 0, and a single
                // clip repeats.
                index = (index + 1) % adClips.Count;
                musicSource.Clip = adClips[index];
                musicSource.Play();
            }
            yield return null;
        }
    }
}
