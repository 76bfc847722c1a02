using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Components;

/// <summary>
/// One coin that flies from where it stands to a target object (by default "CoinsAnimationTarget"),
/// runs <see cref="onComplete"/> on arrival and destroys itself. Curved with a wobble, or straight.
/// </summary>
public sealed class CoinsAnimation : Behaviour
{
    public const string DefaultTargetName = "CoinsAnimationTarget";

    public Node? _target;
    public string targetObjectName = DefaultTargetName;
    public Image _image = null!;
    public bool curvePath;

    /// <summary>Runs when the coin arrives, just before it is destroyed.</summary>
    public Action? onComplete;

    Node? _targetObject;
    Vector2[]? _path;
    Sequence? _sequence;
    bool _arrived;

    public Node? Target => _target;

    protected override void Awake()
    {
        _targetObject = FindActive(targetObjectName);
        _target = _targetObject;
        if (!curvePath || _targetObject is null) return;

        var r = new Random().Next(-1, 4);
        var here = Rect.Position;
        // Canvas y grows downward: the middle waypoint lies 250 units above the start.
        _path = [new Vector2(here.X + 127f * r, here.Y - 250f), _targetObject.Rect.Position];
        _sequence = Tweens.Sequence(World).Paused();
        _sequence
            .Insert(0f, _image.DoFade(1f, 0.2718f).SetEase(Ease.OutSine))
            .Insert(0f, Node.DoShakeRotation(1.07f, 90f, 10, 90f, true).SetEase(Ease.OutSine))
            .Insert(0f, Node.DoScale(new Vector2(0.85f, 1.07f), 0.85f).SetEase(Ease.OutSine))
            .Insert(0.7f, Node.DoScale(new Vector2(0.3f, 0.3f), 0.6f).SetEase(Ease.OutSine))
            .Insert(0.9f, _image.DoFade(0f, 0.3f).SetEase(Ease.OutSine))
            .Insert(0f, Node.DoPath(_path, 1.2f, 10).SetEase(Ease.OutSine));
        _sequence.OnComplete(Arrive);
    }

    Node? FindActive(string name)
    {
        var node = World.FindNode(name);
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
}
