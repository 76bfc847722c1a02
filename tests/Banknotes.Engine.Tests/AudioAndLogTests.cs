/*
 * Checks the audio mixer, the sound bank and the silent device without real sound output, and the
 * console formatter that turns rich-text tags into terminal escape codes. The sound bank tests
 * pass a device and a mixer to the bank and then look at what reaches the device or what Play
 * returns. Time is a plain variable read through the device's clock, so clip length is tested
 * without waiting.
 */
using Banknotes.Engine.Audio;
using Banknotes.Engine.Logging;

namespace Banknotes.Engine.Tests;

public class AudioAndLogTests
{
    [Fact]
    public void Mixer_groups_start_at_their_normal_levels_and_speak_decibels()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("FX", out var fx) && fx == 0f);
        Assert.True(mixer.GetFloat("Voice", out var voice) && voice == 0f);
        Assert.True(mixer.GetFloat("Music", out var music) && music == -12f);
        // Decibels become a linear factor as 10^(dB/20): 10^(-12/20) is about 0.2512.
        Assert.Equal(0.2512f, mixer.LinearVolume("Music"), 3);
        mixer.SetFloat("Music", -80f);
        // The formula alone would give 0.0001 at -80 dB; the mixer must return exactly 0, so that
        // level counts as full silence.
        Assert.Equal(0f, mixer.LinearVolume("Music"));
        // Setting a group the mixer does not have is reported by false, not by an exception.
        Assert.False(mixer.SetFloat("Ambient", 0f));
    }

    /// <summary>
    /// Records the name and linear volume of each one-shot, so a test can tell a sound that was
    /// dropped from one that was played quietly. Looping voices are not part of these tests, hence
    /// the throw.
    /// </summary>
    private sealed class CountingDevice : IAudioDevice
    {
        public readonly List<(string, float)> Played = new();
        public bool IsAvailable => true;
        public AudioClip LoadClip(string name, ReadOnlySpan<byte> encoded) => new SilentAudioDevice().LoadClip(name, encoded);
        public void PlayOneShot(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
        public IAudioVoice Play(AudioClip clip, float volume, bool loop) => throw new NotSupportedException();
    }

    [Fact]
    public void Sound_bank_plays_by_name_through_its_group_and_honours_the_mute()
    {
        var device = new CountingDevice();
        var mixer = new AudioMixer();
        var bank = new SoundBank(device, mixer);
        // No group is named here, and the FX level set further down silences the sound, so FX is
        // the default group.
        bank.Register("General", "shelest", device.LoadClip("shelest", Array.Empty<byte>()));
        Assert.True(bank.Play("General", "shelest"));
        Assert.False(bank.Play("General", "nope"));
        bank.Muted = true;
        bank.Play("General", "shelest");
        bank.Muted = false;
        mixer.SetFloat("FX", -80f);
        bank.Play("General", "shelest");
        // Four calls give one entry: the unknown name, the muted bank and the group at -80 dB
        // never reach the device. The volume 1 is FX at 0 dB.
        Assert.Equal(new[] { ("shelest", 1f) }, device.Played);
    }

    [Fact]
    public void Playing_a_known_sound_again_allocates_nothing()
    {
        var device = new SilentAudioDevice();
        var bank = new SoundBank(device, new AudioMixer());
        bank.Register("Voice", "scene1_phrase1", device.LoadClip("scene1_phrase1", Array.Empty<byte>()), AudioMixer.Voice);
        // A name equal to the registered one but not the same string, as a caller would build it.
        var name = string.Concat("scene1_", "phrase1");
        // This first play stays outside the measured span, so one-time costs such as JIT work or
        // lazy set-up are not counted.
        Assert.True(bank.Play("Voice", name));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.True(bank.Play("Voice", name));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Silent_voices_last_as_long_as_their_clip()
    {
        // 1 s of 8 kHz mono 8-bit PCM.
        var wav = new byte[44 + 8000];
        "RIFF"u8.CopyTo(wav); "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        // The reader needs the format fields and the data length: 8000 data bytes at 8000 bytes
        // per second make the 1 second expected below.
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes((short)1).CopyTo(wav, 20); BitConverter.GetBytes((short)1).CopyTo(wav, 22);
        BitConverter.GetBytes(8000).CopyTo(wav, 24); BitConverter.GetBytes(8000).CopyTo(wav, 28);
        "data"u8.CopyTo(wav.AsSpan(36)); BitConverter.GetBytes(8000).CopyTo(wav, 40);
        // The clock lambda captures this variable, so assigning to it moves the device's time at
        // once.
        double now = 0;
        var device = new SilentAudioDevice { Clock = () => now };
        var clip = device.LoadClip("theme", wav);
        Assert.Equal(1f, clip.Duration, 4);
        var voice = device.Play(clip, 1f, loop: false);
        // 0.9 and 1.1 lie on either side of the 1 second clip, clear of any rounding at the exact
        // end.
        now = 0.9;
        Assert.True(voice.IsPlaying);
        now = 1.1;
        Assert.False(voice.IsPlaying);
    }

    /// <summary>
    /// Each message is rendered with colours on and off, or in the one mode that matters. Terminal
    /// codes do not nest, so closing an inner tag has to bring back the outer style: after blue
    /// closes inside red, the red code is written again, and after yellow closes inside bold, a
    /// reset is followed by bold. Size tags vanish in the console, while tags that are not
    /// recognised stay as text.
    /// </summary>
    [Theory]
    [InlineData("<color=#5cc3ff>App</color>: Start", true, "\u001b[38;2;92;195;255mApp\u001b[0m: Start")]
    [InlineData("<color=#5cc3ff>App</color>: Start", false, "App: Start")]
    [InlineData("Pusher: Connection state changed: [<color=green>Connected</color>]", true, "Pusher: Connection state changed: [\u001b[38;2;0;255;0mConnected\u001b[0m]")]
    [InlineData("Pusher: Connection state changed: [<color=green>Connected</color>]", false, "Pusher: Connection state changed: [Connected]")]
    [InlineData("Pusher: EVENT <color=#32f7fa>user_todays_score</color> <color=white>10</color>", true,
        "Pusher: EVENT \u001b[38;2;50;247;250muser_todays_score\u001b[0m \u001b[38;2;255;255;255m10\u001b[0m")]
    [InlineData("Pusher: EVENT <color=#32f7fa>user_todays_score</color> <color=white>10</color>", false, "Pusher: EVENT user_todays_score 10")]
    [InlineData("App: User logged in <b>1001</b>", true, "App: User logged in \u001b[1m1001\u001b[0m")]
    [InlineData("App: User logged in <b>1001</b>", false, "App: User logged in 1001")]
    [InlineData("<COLOR=Red>a<color=blue>b</color>c</color>d", true,
        "\u001b[38;2;255;0;0ma\u001b[38;2;0;0;255mb\u001b[38;2;255;0;0mc\u001b[0md")]
    [InlineData("<b><color=yellow>x</color>y</b>z", true, "\u001b[1m\u001b[38;2;255;235;4mx\u001b[0m\u001b[1my\u001b[0mz")]
    [InlineData("<size=40>big</size> <color=#ff000080>half</color>", false, "big half")]
    // What the labels keep as text the console keeps too: an unknown colour, a bare "<", an unclosed tag lasts to the end.
    [InlineData("Pusher <color=#zz>x</color>", false, "Pusher <color=#zz>x")]
    [InlineData("1 < 2 <i>no</i>", true, "1 < 2 <i>no</i>")]
    [InlineData("<color=green>open", true, "\u001b[38;2;0;255;0mopen\u001b[0m")]
    [InlineData("a<b></b>b", false, "ab")]
    [InlineData("", true, "")]
    public void Console_shows_colour_tags_as_terminal_colours(string message, bool colors, string expected)
    {
        Assert.Equal(expected, ColorTagConsoleFormatter.Render(message, colors));
    }
}
