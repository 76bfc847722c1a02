/*
 * Starts its clip on the audio device and keeps the returned voice, so that Stop can end it and
 * Update can re-level it. Play stops the previous voice first, so a source holds at most one.
 */
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Audio;

/// <summary>Plays one long clip (music) through a mixer group; follows the group's volume.</summary>
public sealed class AudioSource : Behaviour
{
    private readonly IAudioDevice _device;
    private readonly IAudioMixer _mixer;
    private IAudioVoice? _voice;

    public AudioSource(IAudioDevice device, IAudioMixer mixer)
    {
        _device = device;
        _mixer = mixer;
    }

    public AudioClip? Clip { get; set; }
    public string Group { get; set; } = AudioMixer.Music;
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool IsPlaying => _voice is { IsPlaying: true };

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = _device.Play(Clip, Volume * _mixer.LinearVolume(Group), Loop);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected override void Update()
    {
        // Recomputed on every update, so a change to Volume, Group or the mixer level reaches a
        // voice that is already playing.
        if (_voice != null) _voice.Volume = Volume * _mixer.LinearVolume(Group);
    }

    protected override void OnDestroy() => Stop();
}
