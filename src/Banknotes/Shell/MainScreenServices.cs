using Banknotes.Backend.Realtime;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Nodes;
using Banknotes.Shell.Audio;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Shell;

/// <summary>
/// The shell's behaviours that must start only after the login, placed on the main screen: the
/// real-time channel, push-token registration, the review prompt and the sound controller with
/// its music.
/// </summary>
public static class MainScreenServices
{
    public static Node Attach(Node root)
    {
        var node = new Node("ShellServices", root);
        node.AddBehaviour<PusherManager>();
        node.AddBehaviour<FirebaseManager>();
        node.AddBehaviour<AndroidReviewManager>();

        var music = node.AddBehaviour<AudioSource>();
        music.Group = AudioMixer.Music;
        var sound = node.AddBehaviour<SoundController>();
        sound.musicSource = music;
        var sounds = node.World.Services.GetService<GameSounds>();
        if (sounds is not null)
        {
            sounds.Load();
            sound.adClips = sounds.Music.ToList();
        }
        return node;
    }
}
