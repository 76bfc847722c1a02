namespace Banknotes.LocalBackend.Api;

/// <summary>A fault of the server itself still answers a JSON:API "errors" document, and is logged.</summary>
internal sealed class UnexpectedErrorMiddleware(RequestDelegate next, ILogger<UnexpectedErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            log.LogError(e, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
            http.Response.Clear();
            await JsonApi.Error(500, "Server error", "The server failed to answer this request.").ExecuteAsync(http);
        }
    }
}
