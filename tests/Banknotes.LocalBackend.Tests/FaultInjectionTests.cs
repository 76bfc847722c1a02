/*
 * Sets one kind of fault on a freshly started backend per test and checks what the client
 * receives. Shares are set to 1, so the outcome does not depend on chance. The two request faults
 * are also checked for side effects: the player logs in through the game object, a swipe report
 * goes over HTTP, and the balance is read back from the game object. That keeps the setup and the
 * final check out of reach of the injected HTTP fault.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

public class FaultInjectionTests
{
    [Fact]
    public async Task Injected_500_comes_before_any_change_of_state()
    {
        await using var backend = await Backend.StartAsync(o => o.Faults.ServerErrorShare = 1);
        var world = backend.Server.Game;
        var (user, token) = await world.Login("dummy:faulty", "faulty", null);

        var (status, body) = await backend.Send(HttpMethod.Post, "/user/self/balance/", token,
            Backend.Multipart(("actions_count", "50"), ("timestamp", "1")));

        Assert.Equal(HttpStatusCode.InternalServerError, status);
        Assert.Equal("500", body.Text("errors[0].status"));
        Assert.Equal(0m, (await world.GetBalance(user)).Balance);
        // Pictures are not API requests and still answer.
        Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/uploads/cards/back.png")).StatusCode);
    }

    [Fact]
    public async Task Injected_malformed_body_is_not_json_and_changes_nothing()
    {
        await using var backend = await Backend.StartAsync(o => o.Faults.MalformedJsonShare = 1);
        var world = backend.Server.Game;
        var (user, token) = await world.Login("dummy:faulty", "faulty", null);
        // Sent without the Send helper, because the body has to be examined as raw text and the
        // helper hands back a parsed document.
        using var request = new HttpRequestMessage(HttpMethod.Post, "/user/self/balance/")
        {
            Content = Backend.Multipart(("actions_count", "50"), ("timestamp", "1")),
        };
        request.Headers.Add("X-Auth-Token", token);
        using var response = await backend.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // Assert.Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(text));
        Assert.Equal(0m, (await world.GetBalance(user)).Balance);
    }

    [Fact]
    public async Task Injected_latency_delays_the_answer()
    {
        await using var backend = await Backend.StartAsync(o => o.Faults.Latency = TimeSpan.FromMilliseconds(300));
        var watch = Stopwatch.StartNew();
        var (status, _) = await backend.Send(HttpMethod.Get, "/common/time/", null);
        Assert.Equal(HttpStatusCode.OK, status);
        // The bound is 10 ms below the configured 300, which leaves room for timer granularity.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(290), watch.Elapsed.ToString());
    }

    [Fact]
    public async Task Dropped_socket_takes_the_place_of_the_event()
    {
        await using var backend = await Backend.StartAsync(o => o.Faults.DroppedSocketShare = 1);
        var (socket, _) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using var _ = socket;
        await socket.SubscribeAsync("tournament");
        // The subscription must be confirmed first, otherwise a missing event would prove nothing
        // about the fault.
        await socket.WaitFor("pusher_internal:subscription_succeeded");

        backend.Server.Testing.EndTournament();

        await Assert.ThrowsAsync<InvalidOperationException>(() => socket.WaitFor("tournament_end"));
    }
}
