namespace Banknotes.Tests.Support;

/// <summary>A test class with a fresh <see cref="FakePusherServer"/> for each test.</summary>
public abstract class FakePusherServerTest : IAsyncLifetime
{
    protected FakePusherServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await FakePusherServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
