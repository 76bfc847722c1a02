using System.Buffers.Binary;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Engine.Audio;

/// <summary>
/// The device used where no sound card exists (CI, headless): clips keep their length (read from the
/// WAV header) and voices "play" for that long, so playlists still advance.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private static int _told;

    public SilentAudioDevice(ILogger<SilentAudioDevice>? logger = null)
    {
        // Said once per process, however many worlds start.
        if (Interlocked.Exchange(ref _told, 1) == 0)
            ((ILogger?)logger ?? NullLogger.Instance).LogInformation("No audio device: sound runs silently");
    }

    /// <summary>The clock voices measure their length with (game time in headless runs).</summary>
    public Func<double> Clock { get; set; } = static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public bool IsAvailable => false;

    public AudioClip LoadClip(string name, ReadOnlySpan<byte> encoded) => new SilentClip(name, WavDuration(encoded));

    public void PlayOneShot(AudioClip clip, float volume) { }

    public IAudioVoice Play(AudioClip clip, float volume, bool loop) => new SilentVoice(this, clip.Duration, loop) { Volume = volume };

    /// <summary>Length of a PCM WAV in seconds, 0 when the bytes are not one.</summary>
    public static float WavDuration(ReadOnlySpan<byte> b)
    {
        if (b.Length < 44 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F') return 0f;
        int byteRate = 0;
        int i = 12;
        while (i + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(i + 4, 4));
            if (b[i] == 'f' && b[i + 1] == 'm' && b[i + 2] == 't' && i + 20 <= b.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(i + 16, 4));
            else if (b[i] == 'd' && b[i + 1] == 'a' && b[i + 2] == 't' && b[i + 3] == 'a')
                return byteRate > 0 ? size / (float)byteRate : 0f;
            if (size < 0) return 0f;
            i += 8 + size + (size & 1);
        }
        return 0f;
    }

    private sealed class SilentClip(string name, float duration) : AudioClip(name, duration);

    private sealed class SilentVoice(SilentAudioDevice device, float duration, bool loop) : IAudioVoice
    {
        private readonly double _start = device.Clock();
        private bool _stopped;
        public float Volume { get; set; }
        public bool IsPlaying => !_stopped && (loop || device.Clock() - _start < duration);
        public void Stop() => _stopped = true;
    }
}
