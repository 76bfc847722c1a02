/*
 * Plays game audio through raylib, turning encoded bytes into clips and clips into one-shots or
 * controllable voices. TryOpen must succeed before clips are loaded, and LoadClip records each
 * clip that has sound so that Dispose can free it. One-shots pick an idle instance of the clip,
 * while voices all drive its main sound, so two voices on one clip share playback and volume.
 * Looping depends on the per-frame Update, which replays ended sounds and forgets stopped voices.
 */
using Banknotes.Engine.Audio;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Clips are decoded whole (WAV or OGG, sniffed by their first bytes);
/// overlapping one-shots of a clip play on aliases of it; looping voices are restarted by <see cref="Update"/>,
/// which the host calls once per frame. Undecodable bytes give a silent clip and a log line.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Counts aliases only: with the main sound, five one-shots of a clip can overlap.
    /// </summary>
    private const int MaxOverlaps = 4;

    private readonly ILogger _logger;
    private readonly List<RaylibClip> _clips = new();
    /// <summary>
    /// Holds looping voices only; the others end by themselves and need no upkeep.
    /// </summary>
    private readonly List<Voice> _voices = new();

    public RaylibAudioDevice(ILogger logger) => _logger = logger;

    public bool IsAvailable => true;

    /// <summary>Opens the device; false (after nothing is logged) when there is none, e.g. in CI.</summary>
    public static bool TryOpen()
    {
        try
        {
            Rl.InitAudioDevice();
            return Rl.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing or mismatched native library counts as having no sound device, so the game
            // can still run.
            return false;
        }
    }

    public AudioClip LoadClip(string name, ReadOnlySpan<byte> encoded)
    {
        // Input that is empty or shorter than four bytes matches neither signature and ends as a
        // silent clip.
        var type = encoded.StartsWith("RIFF"u8) ? ".wav" : encoded.StartsWith("OggS"u8) ? ".ogg" : null;
        if (type is not null)
        {
            var wave = Rl.LoadWaveFromMemory(type, encoded.ToArray());
            if (wave.SampleCount > 0 && wave.SampleRate > 0)
            {
                var sound = Rl.LoadSoundFromWave(wave);
                // Length in seconds: a count of 88200 at a rate of 44100 gives 2.
                var duration = wave.SampleCount / (float)wave.SampleRate;
                // The sound holds its own copy of the samples, so the decoded wave can go.
                Rl.UnloadWave(wave);
                if (Rl.IsSoundValid(sound))
                {
                    var clip = new RaylibClip(name, duration, sound);
                    _clips.Add(clip);
                    return clip;
                }
            }
            else
                Rl.UnloadWave(wave);
        }
        _logger.LogWarning("Sound {Name} is not a WAV or OGG that can be decoded ({Length} bytes); it stays silent",
            name, encoded.Length);
        // The default sound has zero frames, so HasSound is false and playing the clip does
        // nothing. With nothing to free, it is not added to the list.
        return new RaylibClip(name, 0f, default);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip is not RaylibClip c || c.IsDisposed || !c.HasSound)
            return;
        var sound = c.FreeInstance();
        Rl.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Rl.PlaySound(sound);
    }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        // A clip of another type becomes null here, and the voice stays silent instead of
        // throwing.
        var voice = new Voice(clip as RaylibClip, loop) { Volume = volume };
        voice.Start();
        if (loop)
            _voices.Add(voice);
        return voice;
    }

    /// <summary>Restarts looping voices that reached their end; drops stopped ones.</summary>
    public void Update()
    {
        // Walking backwards keeps RemoveAt from shifting voices not yet visited.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.Stopped)
                _voices.RemoveAt(i);
            else
                v.KeepLooping();
        }
    }

    public void Dispose()
    {
        foreach (var clip in _clips)
            clip.Dispose();
        _clips.Clear();
        _voices.Clear();
    }

    private sealed class RaylibClip : AudioClip
    {
        private readonly Sound _sound;
        private readonly List<Sound> _aliases = new();

        public RaylibClip(string name, float duration, Sound sound) : base(name, duration) => _sound = sound;

        public bool HasSound => _sound.FrameCount > 0;
        public Sound Main => _sound;

        /// <summary>The clip or an alias of it that is not playing, so one-shots overlap.</summary>
        public Sound FreeInstance()
        {
            if (!Rl.IsSoundPlaying(_sound))
                return _sound;
            foreach (var alias in _aliases)
                if (!Rl.IsSoundPlaying(alias))
                    return alias;
            // With every instance busy, the first alias is handed out again, and playing it
            // restarts it from the beginning.
            if (_aliases.Count >= MaxOverlaps)
                return _aliases[0];
            var created = Rl.LoadSoundAlias(_sound);
            _aliases.Add(created);
            return created;
        }

        protected override void Free()
        {
            if (!HasSound)
                return;
            // Aliases share the main sound's sample data, so they are unloaded before it.
            foreach (var alias in _aliases)
                Rl.UnloadSoundAlias(alias);
            _aliases.Clear();
            Rl.UnloadSound(_sound);
        }
    }

    private sealed class Voice(RaylibClip? clip, bool loop) : IAudioVoice
    {
        private float _volume;

        public bool Stopped { get; private set; }

        /// <summary>
        /// A looping voice counts as playing even in the gap between its sound ending and the next
        /// Update.
        /// </summary>
        public bool IsPlaying => !Stopped && clip is { IsDisposed: false, HasSound: true } && (loop || Rl.IsSoundPlaying(clip.Main));

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (clip is { IsDisposed: false, HasSound: true })
                    Rl.SetSoundVolume(clip.Main, _volume);
            }
        }

        public void Start()
        {
            if (clip is not { IsDisposed: false, HasSound: true })
                return;
            Rl.SetSoundVolume(clip.Main, _volume);
            Rl.PlaySound(clip.Main);
        }

        public void KeepLooping()
        {
            if (clip is { IsDisposed: false, HasSound: true } && !Rl.IsSoundPlaying(clip.Main))
                Rl.PlaySound(clip.Main);
        }

        public void Stop()
        {
            // Set even when the clip is silent or disposed, so that Update still drops the voice
            // and does not restart it.
            Stopped = true;
            if (clip is { IsDisposed: false, HasSound: true })
                Rl.StopSound(clip.Main);
        }
    }
}
