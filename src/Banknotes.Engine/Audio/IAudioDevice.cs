namespace Banknotes.Engine.Audio;

/// <summary>The sound output the host provides. Volumes are linear 0..1.</summary>
public interface IAudioDevice
{
    /// <summary>False when sound is off because no device exists; everything still works, silently.</summary>
    bool IsAvailable { get; }

    /// <summary>A clip from WAV or OGG bytes.</summary>
    AudioClip LoadClip(string name, ReadOnlySpan<byte> encoded);

    /// <summary>Plays a clip once, fire and forget.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts a long clip (music) that can be stopped and re-levelled.</summary>
    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}
