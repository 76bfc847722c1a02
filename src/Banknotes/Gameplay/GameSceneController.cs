using System.Collections;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Gameplay;

/// <summary>
/// One scene view: the background, the guide's animation over it and the guide's speech bubble. The
/// view owns its textures and frees them when it is destroyed.
/// </summary>
public sealed class GameSceneController : Behaviour
{
    public const string HologramProperty = "_Hologram_Value_1";

    public RawImage _bg = null!;
    public RawImage _avatar = null!;
    public AlphaGroup _canvasGroup = null!;
    public Dialog Dialog = null!;

    [NotCopied] Texture? _background;
    [NotCopied] Texture?[] _avatarFrames = [];
    int _frameIndex;
    bool _fadeStarted;

    public int FrameIndex => _frameIndex;
    public int FrameCount => _avatarFrames.Length;

    public void Init(Texture? background, Texture?[] frames)
    {
        _background = background;
        _avatarFrames = frames.Length == 0 ? [null] : frames;
        // Invisible from the start, so no frame shows the view before its fade-in raises it.
        _canvasGroup.Alpha = 0f;
    }

    protected override void Start()
    {
        _frameIndex = 0;
        // A fade-in that has already begun keeps its alpha.
        if (!_fadeStarted) _canvasGroup.Alpha = 0f;
        Show(_bg, _background);
        Show(_avatar, _avatarFrames[0]);
        if (_avatarFrames.Length > 1) StartCoroutine(ChangeTextures(1f / 24f));
    }

    static void Show(RawImage image, Texture? texture)
    {
        // The view frees its textures itself; an empty entry shows nothing.
        image.SetTexture(texture, owns: false);
        image.Alpha = texture is null ? 0f : 1f;
    }

    public Tween FadeIn(float duration)
    {
        _fadeStarted = true;
        return _canvasGroup.DoFade(1f, duration);
    }

    public Tween FadeOut(float duration) => _canvasGroup.DoFade(0f, duration);

    public IEnumerator ChangeTextures(float delay)
    {
        // One wait, restarted at every yield: the animation allocates nothing per frame.
        var wait = new WaitForSeconds(delay);
        while (true)
        {
            Show(_avatar, _avatarFrames[_frameIndex]);
            _frameIndex++;
            if (_frameIndex == _avatarFrames.Length) _frameIndex = 0;
            yield return wait;
        }
    }

    protected override void OnDestroy()
    {
        _bg.SetTexture(null, owns: false);
        _avatar.SetTexture(null, owns: false);
        _background?.Dispose();
        foreach (var frame in _avatarFrames) frame?.Dispose();
        _background = null;
        _avatarFrames = [];
    }
}
