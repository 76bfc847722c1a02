using Banknotes.LocalBackend.Api;

namespace Banknotes.LocalBackend.Faults;

/// <summary>
/// Adds latency, 500 answers and malformed bodies to API requests when the settings ask for them. A faulty
/// answer is given before the request reaches its endpoint, so it never changes state.
/// </summary>
internal sealed class FaultInjectionMiddleware(RequestDelegate next, FaultDice dice)
{
    public async Task InvokeAsync(HttpContext http)
    {
        var faults = dice.Options;
        if (faults.Latency > TimeSpan.Zero) await Task.Delay(faults.Latency, http.RequestAborted);
        if (!IsApi(http.Request.Path))
        {
            await next(http);
            return;
        }
        if (dice.Roll(faults.ServerErrorShare))
        {
            await JsonApi.Error(500, "Injected fault", "The server was told to fail this request.").ExecuteAsync(http);
            return;
        }
        if (dice.Roll(faults.MalformedJsonShare))
        {
            http.Response.StatusCode = 200;
            http.Response.ContentType = JsonApi.MediaType;
            await http.Response.WriteAsync("{\"data\":{\"type\":\"injected\",\"attributes\":{", http.RequestAborted);
            return;
        }
        await next(http);
    }

    // Pictures, pages and the socket are not API requests.
    private static bool IsApi(PathString path) =>
        !path.StartsWithSegments("/uploads") && !path.StartsWithSegments("/adverts") &&
        !path.StartsWithSegments("/trdp-gifts/receive") && !path.StartsWithSegments("/app");
}
