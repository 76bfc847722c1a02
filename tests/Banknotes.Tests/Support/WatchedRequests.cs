using Banknotes.Backend.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Support;

/// <summary>
/// The game's HTTP traffic to the real backend, with the requests of one method and path (its end) counted and,
/// while <see cref="Hold"/> is on, kept in flight until <see cref="Release"/>.
/// </summary>
public sealed class WatchedRequests : DelegatingHandler
{
    private readonly string _method;
    private readonly string _path;
    private TaskCompletionSource _gate = Open();
    private int _count;

    public WatchedRequests(string method, string path) : base(new HttpClientHandler())
    {
        _method = method;
        _path = path;
    }

    /// <summary>How many matching requests went out.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Keeps the next matching requests waiting until <see cref="Release"/>.</summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _gate.TrySetResult();

    /// <summary>Makes the game's requests go through this handler.</summary>
    public void AddTo(IServiceCollection services) =>
        services.AddSingleton(new HttpRequestHelper(new HttpClient(this), ownsClient: true));

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (request.Method.Method == _method && request.RequestUri!.AbsolutePath.EndsWith(_path, StringComparison.Ordinal))
        {
            Interlocked.Increment(ref _count);
            await _gate.Task.WaitAsync(cancellationToken);
        }
        return await base.SendAsync(request, cancellationToken);
    }

    private static TaskCompletionSource Open()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }
}
