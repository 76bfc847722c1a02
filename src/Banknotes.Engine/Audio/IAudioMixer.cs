namespace Banknotes.Engine.Audio;

/// <summary>Mixer groups with volumes in dB: "FX", "Voice" and "Music". -80 dB is silence.</summary>
public interface IAudioMixer
{
    /// <summary>Sets a group's volume in dB; false for an unknown group.</summary>
    bool SetFloat(string group, float decibels);

    bool GetFloat(string group, out float decibels);

    /// <summary>The group's volume as a linear factor 0..1 (0 at -80 dB and below).</summary>
    float LinearVolume(string group);

    event Action<string>? Changed;
}
