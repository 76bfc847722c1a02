using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Api;

/// <summary>
/// A fault of the server itself still answers a JSON:API "errors" document, and is logged. A change the
/// database cannot take now (its failure is logged once by the store) is a 503 and one line.
/// </summary>
internal sealed class UnexpectedErrorMiddleware(RequestDelegate next, ILogger<UnexpectedErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (StoreUnavailableException e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            log.LogWarning("{Method} {Path} refused: {Reason}", http.Request.Method, http.Request.Path, e.Message);
            http.Response.Clear();
            await JsonApi.Error(503, "Storage unavailable", "The server cannot save changes now; try again later.").ExecuteAsync(http);
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            log.LogError(e, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
            http.Response.Clear();
            await JsonApi.Error(500, "Server error", "The server failed to answer this request.").ExecuteAsync(http);
        }
    }
}
