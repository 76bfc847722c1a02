namespace Banknotes.Engine.Nodes;

public static class BehaviourDisposableExtensions
{
    /// <summary>Ends the subscription when the behaviour is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Behaviour behaviour) where T : IDisposable
    {
        if (behaviour.IsDestroyed) disposable.Dispose();
        else behaviour.Disposables.Add(disposable);
        return disposable;
    }
}
