/*
 * Checks generated sounds as raw float samples, the WAV encoding of such samples, and the disk
 * cache that hands out a file path for a sound name. The synthesizer tests run over its own name
 * lists, so a newly listed sound is covered without an edit here. The cache test works in its own
 * temporary folder and removes it afterwards.
 */
using System.Buffers.Binary;
using Banknotes.Shell.Audio;

namespace Banknotes.Tests.Shell;

public class SoundSynthTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in SoundSynth.EffectNames.Concat(SoundSynth.MusicNames)) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_unclipped_and_the_same_each_time(string name)
    {
        // Two separate calls must give equal samples, so a sound may not depend on unseeded
        // randomness or on state left by an earlier call.
        var a = SoundSynth.Make(name);
        var b = SoundSynth.Make(name);
        Assert.Equal(a, b);
        var peak = a.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 1.0f);
        Assert.DoesNotContain(a, float.IsNaN);
    }

    [Fact]
    public void Music_loops_are_long_and_start_and_end_near_silence()
    {
        foreach (var name in SoundSynth.MusicNames)
        {
            var s = SoundSynth.Make(name);
            // SampleRate * 8 samples are eight seconds of sound if the samples are mono.
            Assert.True(s.Length > SoundSynth.SampleRate * 8, $"{name} is too short to loop");
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} clicks at its seam");
        }
    }

    [Fact]
    public void Wav_header_describes_the_samples()
    {
        // Four 16-bit samples take 8 bytes, the size read at offset 40, and start at offset 44. So
        // 0.5 sits at 46 and becomes 16384 (0.5 * 32767 = 16383.5, rounded), and -1 at 48 becomes
        // -32767.
        var bytes = WavWriter.Encode(new[] { 0f, 0.5f, -1f, 2f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(48)));
        Assert.Equal(32767, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(50))); // clamped, not wrapped
    }

    [Fact]
    public void Cache_writes_once_and_reuses_the_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "banknotes-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cache = new SoundCache(dir);
            var path = cache.PathOf("click");
            Assert.True(File.Exists(path));
            var written = File.GetLastWriteTimeUtc(path);
            // Moving the time back an hour makes a rewrite visible: a second cache on the same
            // folder that wrote the file again would reset it to now.
            File.SetLastWriteTimeUtc(path, written.AddHours(-1));
            Assert.Equal(path, new SoundCache(dir).PathOf("click"));
            Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(path));
            Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
