using System.Collections;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;

namespace Banknotes.Features;

/// <summary>
/// Turns a two-faced card over: the showing face turns edge-on while it grows a little, then the
/// other face turns face-on while it shrinks back. A call made while a flip runs is dropped.
/// </summary>
public sealed class FlipCard : Behaviour
{
    private const float Hidden = 90f;
    private const float Shown = 0f;
    private const float Grown = 1.15f;

    public Node? mFront;
    public Node? mBack;
    public CardState mCardState = CardState.Front;

    /// <summary>The length of each half of a flip and of the wait between them, in seconds.</summary>
    public float mTime = 3f;

    [NotCopied] private bool _isFlipping;

    public bool IsFlipping => _isFlipping;

    protected override void Start() => Init();

    /// <summary>Shows the face of <see cref="mCardState"/> at once.</summary>
    public void Init()
    {
        var back = mCardState == CardState.Back;
        SetRotation(mFront, back ? Hidden : Shown);
        SetRotation(mBack, back ? Shown : Hidden);
    }

    public void Flip()
    {
        if (mCardState == CardState.Back)
            StartFront();
        else
            StartBack();
    }

    public void StartBack()
    {
        if (!_isFlipping)
            StartCoroutine(Turn(mFront, mBack, Ease.InSine, CardState.Back));
    }

    public void StartFront()
    {
        if (!_isFlipping)
            StartCoroutine(Turn(mBack, mFront, Ease.OutSine, CardState.Front));
    }

    private IEnumerator Turn(Node? from, Node? to, Ease firstEase, CardState state)
    {
        _isFlipping = true;
        var t = mTime;
        if (from != null)
        {
            from.DoRotateY(Hidden, t).SetEase(firstEase);
            from.DoScale(Grown, t).SetEase(Ease.OutSine);
        }
        to?.DoScale(Grown, 0f);

        // Yield first, then count the frame down: the wait ends on the first frame after T.
        var left = t;
        while (left >= 0f)
        {
            yield return null;
            left -= Time.DeltaTime;
        }

        if (to != null)
        {
            to.DoScale(1f, t).SetEase(Ease.OutSine);
            to.DoRotateY(Shown, t).SetEase(Ease.OutSine);
        }
        mCardState = state;
        _isFlipping = false;
    }

    private static void SetRotation(Node? face, float degrees)
    {
        if (face != null)
            face.Rect.RotationY = degrees;
    }
}
