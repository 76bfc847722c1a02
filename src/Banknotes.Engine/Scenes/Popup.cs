using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Scenes;

/// <summary>
/// A shown copy of a registered popup: a full-canvas layer with a dimmer behind the content. Show
/// scales the content in from 0.8 over 0.2 s (out-back) and fades the dimmer to #000 at 55 %; Hide
/// plays the reverse and destroys the copy.
/// </summary>
public sealed class Popup : Behaviour, IPointerClickHandler
{
    public const float DimmerAlpha = 0.55f;

    private Tween? _showTween;
    private Sequence? _hideSequence;

    public string PopupName { get; internal set; } = "";
    /// <summary>The copy of the registered template.</summary>
    public Node Content { get; internal set; } = null!;
    public Image Dimmer { get; internal set; } = null!;
    internal AlphaGroup Group { get; set; } = null!;
    internal PopupSystem System { get; set; } = null!;

    public bool CloseOnOutsideClick { get; set; } = true;
    public float ShowDuration { get; set; } = 0.2f;
    public float HideDuration { get; set; } = 0.15f;
    public float StartScale { get; set; } = 0.8f;

    /// <summary>Between Show and the start of Hide.</summary>
    public bool IsShowing { get; private set; }
    /// <summary>The show animation is still running.</summary>
    public bool IsAnimatingIn => _showTween is { IsActive: true };
    public bool IsHiding { get; private set; }

    public UiEvent OnShown { get; } = new();
    public UiEvent OnHidden { get; } = new();

    /// <summary>The first behaviour of the type on the content copy or below it.</summary>
    public T? GetContent<T>() where T : class => Content.GetBehaviourInChildren<T>(includeInactive: true);

    public void Show()
    {
        if (IsShowing || IsHiding || IsDestroyed) return;
        IsShowing = true;
        Node.SetAsLastSibling();
        Group.Alpha = 1f;
        Group.BlocksHit = true;
        Group.Interactable = true;
        Content.Rect.LocalScale = new Vector2(StartScale);
        Dimmer.Alpha = 0f;
        var seq = Tweens.Sequence(World);
        seq.Insert(0f, Content.DoScale(1f, ShowDuration).SetEase(Ease.OutBack));
        seq.Insert(0f, Dimmer.DoFade(DimmerAlpha, ShowDuration).SetEase(Ease.Linear));
        seq.SetTarget(this);
        seq.OnComplete(OnShown.Invoke);
        _showTween = seq;
    }

    public void Hide()
    {
        if (IsHiding || IsDestroyed) return;
        bool wasShowing = IsShowing;
        IsShowing = false;
        IsHiding = true;
        _showTween?.Kill();
        Group.Interactable = false;
        if (!wasShowing)
        {
            Finish();
            return;
        }
        var seq = Tweens.Sequence(World);
        seq.Insert(0f, Content.DoScale(StartScale, HideDuration).SetEase(Ease.InBack));
        seq.Insert(0f, Dimmer.DoFade(0f, HideDuration).SetEase(Ease.Linear));
        seq.Insert(0f, Group.DoFade(0f, HideDuration).SetEase(Ease.Linear));
        seq.SetTarget(this);
        seq.OnComplete(Finish);
        _hideSequence = seq;
    }

    private void Finish()
    {
        Group.BlocksHit = false;
        OnHidden.Invoke();
        System.Forget(this);
        Node.Destroy(Node);
    }

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        // Only clicks on the dimmer arrive here: the content's own graphics catch the rest.
        if (e.HitNode == Dimmer.Node && CloseOnOutsideClick && System.CloseOnOutsideClick && IsShowing && !IsAnimatingIn) Hide();
    }

    protected override void OnDestroy()
    {
        _hideSequence?.Kill();
        System.Forget(this);
    }
}
