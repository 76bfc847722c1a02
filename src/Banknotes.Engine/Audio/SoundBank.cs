namespace Banknotes.Engine.Audio;

/// <summary>Sounds by database and name, each routed to a mixer group; a mute for all interface sounds.</summary>
public sealed class SoundBank
{
    private readonly IAudioDevice _device;
    private readonly IAudioMixer _mixer;
    private readonly Dictionary<(string Database, string Name), (AudioClip Clip, string Group)> _sounds = new();

    public SoundBank(IAudioDevice device, IAudioMixer mixer)
    {
        _device = device;
        _mixer = mixer;
    }

    /// <summary>Mutes every sound played through the bank (the interface sounds).</summary>
    public bool Muted { get; set; }

    public void Register(string database, string name, AudioClip clip, string group = AudioMixer.Fx) =>
        _sounds[(database, name)] = (clip, group);

    public bool Contains(string database, string name) => _sounds.ContainsKey((database, name));

    /// <summary>Plays a sound once; false when it is unknown (nothing plays).</summary>
    public bool Play(string database, string name)
    {
        if (!_sounds.TryGetValue((database, name), out var s)) return false;
        if (Muted) return true;
        float v = _mixer.LinearVolume(s.Group);
        if (v > 0f) _device.PlayOneShot(s.Clip, v);
        return true;
    }
}
