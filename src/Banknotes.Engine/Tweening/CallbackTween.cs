namespace Banknotes.Engine.Tweening;

// A zero-length tween whose completion is the callback: sequence callbacks and delayed calls.
internal sealed class CallbackTween : Tween
{
    public CallbackTween(Action callback)
    {
        CompleteCallback = callback;
        Duration = 0f;
    }

    protected override void ApplyProgress(float progress) { }
}
