/*
 * Connects two buttons to a SoundController, which owns the mute states. Each tap asks it to
 * toggle, then Refresh reads both states back, so the labels and pictures follow the controller
 * rather than a copy kept here.
 */
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Shell;

/// <summary>The settings popup's two switches, showing and flipping the stored sound and music state.</summary>
public sealed class SettingsController : Behaviour
{
    internal SoundController? _sound;
    internal Button _soundButton = null!;
    internal Button _musicButton = null!;
    internal Label _soundText = null!;
    internal Label _musicText = null!;
    internal Texture? _soundOnSprite;
    internal Texture? _soundOffSprite;

    protected override void Awake()
    {
        _soundButton.OnClick.AddListener(ToggleSound);
        _musicButton.OnClick.AddListener(ToggleMusic);
    }

    protected override void Start()
    {
        // A controller found in the scene wins; otherwise the one already assigned, if any, is
        // kept.
        _sound = FindInScene<SoundController>() ?? _sound;
        Refresh();
    }

    public void ToggleSound()
    {
        _sound?.ToggleSoundState();
        Refresh();
    }

    public void ToggleMusic()
    {
        _sound?.ToggleMusicState();
        Refresh();
    }

    private void Refresh()
    {
        // Without a controller, taps change nothing and the labels and pictures stay as they were.
        if (_sound is null) return;
        var soundMuted = _sound.GetSoundState() == MuteState.Muted;
        var musicMuted = _sound.GetMusicState() == MuteState.Muted;
        SetPicture(_soundButton, soundMuted);
        SetPicture(_musicButton, musicMuted);
        _soundText.Text = soundMuted ? "Звук: Выкл." : "Звук: Вкл.";
        _musicText.Text = musicMuted ? "Музыка: Выкл." : "Музыка: Вкл.";
    }

    private void SetPicture(Button button, bool muted)
    {
        // Both buttons share the same two textures; one without an Image is skipped.
        if (button.GetBehaviour<Image>() is { } image)
            image.Texture = muted ? _soundOffSprite : _soundOnSprite;
    }
}
