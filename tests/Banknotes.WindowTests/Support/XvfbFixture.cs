namespace Banknotes.WindowTests.Support;

/// <summary>
/// One display shared by every window test of the run: <see cref="XvfbServer"/> started once, stopped at the end.
/// Use it with <c>[Collection(WindowCollection.Name)]</c> and a constructor parameter of this type, then hand
/// <see cref="Display"/> to the child processes (see <see cref="ChildProcess"/>).
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly XvfbServer _server = new();

    public string Display => _server.Display;

    public bool OwnsServer => _server.OwnsServer;

    public void Dispose() => _server.Dispose();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "Window";
}
