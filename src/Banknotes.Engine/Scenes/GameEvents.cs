using R3;

namespace Banknotes.Engine.Scenes;

/// <summary>Named game events that screens listen to.</summary>
public sealed class GameEvents : IDisposable
{
    private readonly Subject<string> _subject = new();

    /// <summary>Every raised event name.</summary>
    public Observable<string> All => _subject;

    public void Raise(string name) => _subject.OnNext(name);

    /// <summary>Calls <paramref name="handler"/> for each event of this name; dispose to stop.</summary>
    public IDisposable Subscribe(string name, Action handler) =>
        _subject.Where(name, static (n, wanted) => n == wanted).Subscribe(handler, static (_, h) => h());

    public Observable<Unit> On(string name) => _subject.Where(name, static (n, wanted) => n == wanted).Select(static _ => Unit.Default);

    public void Dispose() => _subject.Dispose();
}
