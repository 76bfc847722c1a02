using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Components;

/// <summary>The guide's speech bubble: pops in, types its text, and by default shrinks away 15 s later.</summary>
public sealed class Dialog : Behaviour
{
    internal Label _dialogText = null!;

    // The bubble's tweens are made once and played again, so a phrase makes none once they exist.
    private readonly TweenPool<Tweener<Vector2>> _popIn;
    private readonly TweenPool<TextTween> _typing;
    private readonly TweenPool<Tweener<Vector2>> _shrink;
    [NotCopied] private bool _prewarmed;

    public Dialog()
    {
        _popIn = new TweenPool<Tweener<Vector2>>(() => Node.DoScale(1f, 0.37f).SetEase(Ease.OutSine));
        _typing = new TweenPool<TextTween>(() => _dialogText.DoText(Text, 2.3f, richText: true).SetEase(Ease.OutSine).OnComplete(OnTyped));
        _shrink = new TweenPool<Tweener<Vector2>>(() => Node.DoScale(0f, 0.37f).SetDelay(15f));
    }

    /// <summary>The phrase shown at the next <see cref="Animate"/>.</summary>
    public string Text { get; set; } = "";

    /// <summary>Whether the bubble shrinks away by itself after its text is complete.</summary>
    public bool AutoHide { get; set; } = true;

    protected override void Awake()
    {
        Rect.LocalScale = Vector2.Zero;
        Node.SetActive(false);
    }

    public void Animate()
    {
        // Made at the first phrase, which a scene says as it starts: two phrases can start at once (a
        // tutorial scene's), and a bubble lives for its scene, whose phrases (its own at the start, twice
        // in a tutorial, three voiced lines and the 150th swipe's) can each leave a shrink waiting its 15 s.
        if (!_prewarmed)
        {
            _prewarmed = true;
            _popIn.Prewarm(2);
            _typing.Prewarm(2);
            _shrink.Prewarm(6);
        }
        Rect.LocalScale = Vector2.Zero;
        Node.SetActive(true);
        _popIn.Play();
        _typing.Play().ChangeEndValue(Text);
    }

    // Read at completion on purpose: turning AutoHide off while typing cancels this hide.
    private void OnTyped()
    {
        if (AutoHide)
            _shrink.Play();
    }

    public void Hide()
    {
        _dialogText.Text = "";
        Rect.LocalScale = Vector2.Zero;
        Node.SetActive(false);
    }
}
