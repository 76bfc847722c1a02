/*
 * Keeps one decibel level for each of a fixed set of groups; SetFloat clamps and stores a level,
 * then raises Changed, and LinearVolume converts it for playback.
 */
namespace Banknotes.Engine.Audio;

public sealed class AudioMixer : IAudioMixer
{
    public const string Fx = "FX";
    public const string Voice = "Voice";
    public const string Music = "Music";
    public const float Silence = -80f;

    // The normal levels the sound settings restore when unmuting.
    private readonly Dictionary<string, float> _levels = new(StringComparer.Ordinal)
    {
        [Fx] = 0f,
        [Voice] = 0f,
        [Music] = -12f,
    };

    public event Action<string>? Changed;

    public bool SetFloat(string group, float decibels)
    {
        if (!_levels.ContainsKey(group)) return false;
        _levels[group] = Math.Clamp(decibels, Silence, 20f);
        Changed?.Invoke(group);
        return true;
    }

    public bool GetFloat(string group, out float decibels) => _levels.TryGetValue(group, out decibels);

    public float LinearVolume(string group)
    {
        if (!_levels.TryGetValue(group, out var db) || db <= Silence) return 0f;
        // Decibels to amplitude: -12 dB gives 10^-0.6, about 0.25, and 0 dB gives 1. Levels above
        // 0 are capped at 1.
        return MathF.Min(1f, MathF.Pow(10f, db / 20f));
    }
}
