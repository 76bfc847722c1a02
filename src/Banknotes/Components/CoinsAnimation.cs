using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Components;

/// <summary>
/// One coin that flies from where it stands to a target object (by default "CoinsAnimationTarget"),
/// runs <see cref="onComplete"/> on arrival and destroys itself (a coin taken from a pool goes back to
/// it). Curved with a wobble, or straight. A pooled coin keeps its curved flight and replays it, finding
/// its target and drawing its path anew each time it is reused.
/// </summary>
public sealed class CoinsAnimation : Behaviour, IPoolable
{
    public const string DefaultTargetName = "CoinsAnimationTarget";

    public Node? _target;
    public string targetObjectName = DefaultTargetName;
    public Image _image = null!;
    public bool curvePath;

    /// <summary>Runs when the coin arrives, just before it is destroyed.</summary>
    public Action? onComplete;

    Node? _targetObject;
    readonly Vector2[] _path = new Vector2[2];
    Sequence? _sequence;
    PathTween? _pathTween;
    bool _arrived;
    Color _startColor;
    Action? _arrive;

    public Node? Target => _target;

    protected override void Awake()
    {
        _startColor = _image.Color;
        Prepare();
    }

    // What a coin does when it is made: find the target and, when curved, lay out the flight.
    void Prepare()
    {
        _arrived = false;
        _targetObject = FindTarget();
        _target = _targetObject;
        if (!curvePath || _targetObject is null) return;

        var r = Random.Shared.Next(-1, 4);
        var here = Rect.Position;
        // Canvas y grows downward: the middle waypoint lies 250 units above the start.
        _path[0] = new Vector2(here.X + 127f * r, here.Y - 250f);
        _path[1] = _targetObject.Rect.Position;
        if (_sequence is not null && _pathTween is not null)
        {
            _pathTween.ChangeWaypoints(_path);
            _sequence.Restart();
            _sequence.Pause();
            return;
        }
        _arrive = Arrive;
        _sequence = Tweens.Sequence(World).Paused();
        _pathTween = Node.DoPath(_path, 1.2f, 10);
        _sequence
            .Insert(0f, _image.DoFade(1f, 0.2718f).SetEase(Ease.OutSine))
            .Insert(0f, Node.DoShakeRotation(1.07f, 90f, 10, 90f, true).SetEase(Ease.OutSine))
            .Insert(0f, Node.DoScale(new Vector2(0.85f, 1.07f), 0.85f).SetEase(Ease.OutSine))
            .Insert(0.7f, Node.DoScale(new Vector2(0.3f, 0.3f), 0.6f).SetEase(Ease.OutSine))
            .Insert(0.9f, _image.DoFade(0f, 0.3f).SetEase(Ease.OutSine))
            .Insert(0f, _pathTween.SetEase(Ease.OutSine));
        _sequence.OnComplete(_arrive);
    }

    /// <summary>Where a coin taken now would fly: the active object named <see cref="targetObjectName"/>, if any.</summary>
    public Node? FindTarget()
    {
        var node = World.FindNode(targetObjectName);
        return node is { ActiveInHierarchy: true } ? node : null;
    }

    /// <summary>Starts the flight; the handle is the curved sequence or the straight x movement.</summary>
    public Tween Animate()
    {
        if (_targetObject is null || _targetObject.IsDestroyed)
        {
            // Nowhere to fly: the coin arrives at once, on the next tween step, so that actions
            // added after this call still run.
            return Tweens.DelayedCall(0f, Arrive, World);
        }

        if (curvePath && _sequence is not null)
        {
            Rect.LocalScale = new Vector2(0.6f, 0.67f);
            _sequence.Play();
            return _sequence;
        }

        var to = _targetObject.Rect.Position;
        Node.DoScale(0.5f, 0.666f);
        _image.DoFade(0f, 0.222f).SetEase(Ease.OutSine).SetDelay(0.444f);
        Node.DoMoveY(to.Y, 0.666f);
        return Node.DoMoveX(to.X, 0.666f).SetEase(Ease.InSine).OnComplete(Arrive);
    }

    void Arrive()
    {
        if (_arrived) return;
        _arrived = true;
        onComplete?.Invoke();
        Node.Destroy(Node);
    }

    void IPoolable.OnReturnedToPool()
    {
        onComplete = null;
        _sequence?.Kill();
    }

    void IPoolable.OnReused()
    {
        _image.Color = _startColor;
        Prepare();
    }
}
