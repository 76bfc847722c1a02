using System.Numerics;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Gameplay;

/// <summary>
/// One banknote: it grows under the finger, and an upward drag past a few units throws it off the top
/// of the screen, shaking and fading, after which it destroys itself (a note taken from a pool goes back
/// to it). Thrown at most once per use. Its tweens are made once and restarted, so a pooled note swipes
/// without allocating; a reused note starts as a fresh one.
/// </summary>
public sealed class Swipeable : Behaviour, IPoolable
{
    /// <summary>How far the note flies up, in canvas units.</summary>
    public const float FlyDistance = 1650f;

    /// <summary>The moving part of the note: scaled on touch, flown away on throw.</summary>
    public Node money = null!;
    /// <summary>The note's picture: catches touches, fades in at start and out on throw.</summary>
    public Image image = null!;
    public Selectable select = null!;

    readonly SoundBank _sounds;
    readonly ThrowGesture _gesture = new();
    Sequence? _throwSequence;
    Tweener<Vector2>? _flyAway;
    Tweener<float>? _fadeIn;
    Tween? _shakeIn;
    Tweener<Vector2>? _grow;
    Tweener<Vector2>? _shrink;
    bool _isThrown;
    Color _startColor;
    bool _startRaycast;

    public Swipeable(SoundBank sounds)
    {
        _sounds = sounds;
    }

    /// <summary>Raised once, when the note is thrown.</summary>
    public event Action? OnThrow;

    public bool IsThrown => _isThrown;
    public Vector2 DragDelta => _gesture.DragDelta;

    /// <summary>How many times this note has come into play: a pooled note starts a new life each time it is reused.</summary>
    public int Life { get; private set; } = 1;

    protected override void Awake()
    {
        // The throw needs only a few units: every unit from the press on counts.
        select.UseDragThreshold = false;
        _startColor = image.Color;
        _startRaycast = image.RaycastTarget;
        select.OnSelected.AddListener(OnSelect);
        select.OnDeselected.AddListener(OnDeselect);
        select.OnDelta.AddListener(OnDelta);
    }

    protected override void Start()
    {
        _fadeIn = Tweens.Replay(_fadeIn) ?? image.DoFade(1f, 0.17f).SetEase(Ease.OutElastic);
        _shakeIn = Tweens.Replay(_shakeIn) ?? image.Node.DoShakeRotation(0.17f, 90f, 10, 90f, true).SetEase(Ease.OutElastic);
        _throwSequence ??= Tweens.Sequence(World).Paused();
    }

    public void OnSelect()
    {
        _grow = Tweens.Replay(_grow) ?? money.DoScale(new Vector2(1.2f, 1.23f), 0.15f);
        _sounds.Play("General", "shelest");
    }

    public void OnDeselect() => _shrink = Tweens.Replay(_shrink) ?? money.DoScale(1f, 0.1f);

    public void OnDelta(Vector2 delta)
    {
        if (_gesture.Add(delta)) Throw();
    }

    void Throw()
    {
        if (_isThrown) return;
        image.RaycastTarget = false;
        _isThrown = true;
        Node.Destroy(Node, 2f);
        select.Deselect();
        Tweens.Kill(money, complete: true);

        // The note flies up by its distance plus its height above the bottom edge, so it leaves the
        // screen from wherever it was thrown; sideways it lands where the finger's drift points.
        var aboveBottom = World.CanvasSize.Y - money.Rect.Position.Y;
        var target = new Vector2(_gesture.DragDelta.X, -(aboveBottom + FlyDistance));
        if (_flyAway is null)
        {
            _throwSequence ??= Tweens.Sequence(World).Paused();
            _flyAway = money.DoLocalMove(target, 1.53f);
            _throwSequence
                .Insert(0f, money.DoScale(1f, 0.2f))
                .Insert(0f, _flyAway)
                .Insert(0.21f, money.DoShakeScale(1.53f, 0.1f, 10, 90f, true))
                .Insert(1.15f, image.DoFade(0f, 0.5f));
            _throwSequence.Play();
        }
        else
        {
            _flyAway.ChangeEndValue(target);
            _throwSequence!.Restart();
        }
        OnThrow?.Invoke();
    }

    void IPoolable.OnReturnedToPool()
    {
        OnThrow = null;
        _throwSequence?.Kill();
    }

    void IPoolable.OnReused()
    {
        Life++;
        _isThrown = false;
        _gesture.Reset();
        image.Color = _startColor;
        image.RaycastTarget = _startRaycast;
    }
}
