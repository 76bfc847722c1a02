namespace Banknotes.Engine.Audio;

/// <summary>A playing long clip.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();
}
