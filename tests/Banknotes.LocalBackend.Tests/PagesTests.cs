/*
 * Starts a backend for each test and checks the documents, pages and pictures it serves over HTTP.
 * The usual path is to log a player in, take a JSON document through that player and then fetch a
 * page or picture it names through backend.Http, with no token added. PathsIn collects the picture
 * paths from the documents. One test also listens on a socket, because a change of posters is
 * announced there.
 */
using System.Net;
using System.Text.Json.Nodes;
using Banknotes.LocalBackend.Tests.Support;

namespace Banknotes.LocalBackend.Tests;

/// <summary>Pictures, poster pages, gift codes and settings.</summary>
public class PagesTests
{
    /// <summary>
    /// A PNG file begins with these eight bytes; comparing them catches a body that is something
    /// else under an image/png header.
    /// </summary>
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Walks the document depth first and yields the text found under the given keys, at whatever
    /// depth. Null and plain values end the walk, since no case matches them. The same path may
    /// come out more than once.
    /// </summary>
    private static IEnumerable<string> PathsIn(JsonNode? node, params string[] keys)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    // An empty text, a JSON null or a number under a picture key is passed over,
                    // so a document may leave a picture out without failing the caller.
                    if (keys.Contains(key) && value is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0)
                        yield return text;
                    foreach (var inner in PathsIn(value, keys)) yield return inner;
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                foreach (var inner in PathsIn(item, keys)) yield return inner;
                break;
        }
    }

    [Fact]
    public async Task The_picture_cache_keeps_no_misses()
    {
        await using var backend = await Backend.StartAsync();
        var pictures = backend.Server.Pictures;
        Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/uploads/cards/back.png")).StatusCode);
        // The count after one served picture is the measure: the 300 misses that follow, ids 100
        // to 399, must leave it unchanged. If misses were kept, each of them could push the count
        // up.
        var kept = pictures.CachedCount;
        Assert.True(kept >= 1);
        for (var id = 100; id < 400; id++)
            Assert.Equal(HttpStatusCode.NotFound, (await backend.Http.GetAsync($"/uploads/tournaments/{id}.png")).StatusCode);
        Assert.Equal(kept, pictures.CachedCount);
        Assert.InRange(kept, 1, Pictures.PictureRenderer.MaxCached);
    }

    [Fact]
    public async Task Every_picture_the_documents_name_is_a_png_on_this_host_served_without_a_token()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        var documents = new List<JsonNode>
        {
            await p.GetOk("/tutorial-scenes/?count=4"),
            await p.GetOk("/game-scenes/?count=6"),
            await p.GetOk("/bonus-items/"),
            await p.GetOk("/tournaments/"),
            await p.GetOk("/settings/"),
        };
        var paths = documents.SelectMany(d => PathsIn(d, "image", "present_image", "background_image",
            "bonus_card_image", "tournament_image", "rules_image")).Distinct().ToList();
        // Guards the loop below, which would pass without checking anything if the list came out
        // empty.
        Assert.True(paths.Count > 40, $"{paths.Count} pictures");

        foreach (var path in paths)
        {
            Assert.StartsWith("/", path);
            using var response = await backend.Http.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {(int)response.StatusCode}");
            Assert.Equal("image/png", response.Content.Headers.ContentType!.MediaType);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(PngSignature, bytes.Take(8).ToArray());
        }

        // Asked for twice, a picture must come out the same byte for byte.
        var first = await backend.Http.GetByteArrayAsync(paths[0]);
        Assert.Equal(first, await backend.Http.GetByteArrayAsync(paths[0]));
    }

    /// <summary>
    /// char.IsDigit accepts the digits of other scripts, so an id has to be checked against 0 to 9
    /// alone; the rows with %D9%A1 catch a looser check.
    /// </summary>
    [Theory]
    [InlineData("/uploads/scenes/1/avatar-99.png")]
    [InlineData("/uploads/scenes/777/background.png")]
    [InlineData("/uploads/cards/9.png")]
    [InlineData("/uploads/../appsettings.json")]
    [InlineData("/uploads/tournaments/")]
    [InlineData("/uploads/")]
    // Other scripts' digits (here ARABIC-INDIC DIGIT ONE) are no digits of a path.
    [InlineData("/uploads/scenes/1/avatar-%D9%A1.png")]
    [InlineData("/uploads/tournaments/1%D9%A1.png")]
    [InlineData("/uploads/scenes/%D9%A1/background.png")]
    // A tournament that never ran has no picture.
    [InlineData("/uploads/tournaments/9999999.png")]
    public async Task Unknown_pictures_are_404(string path)
    {
        await using var backend = await Backend.StartAsync();
        using var response = await backend.Http.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Poster_pages_are_html_on_this_host_with_the_posters_link()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        foreach (var slot in new[] { "/posters/popup/", "/posters/gifts/" })
        {
            var poster = await p.GetOk(slot);
            var link = poster.Text("data.attributes.link");
            Assert.StartsWith("https://", link);
            // The page is fetched with no token. Its link is then searched for as plain text, so
            // it must stand there exactly as in the document.
            var page = await backend.Http.GetAsync(poster.Text("data.attributes.content_url"));
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
            Assert.Contains(link, await page.Content.ReadAsStringAsync());
        }
        Assert.Equal("interactive-advert", (await p.GetOk("/posters/popup/")).Text("data.type"));
        Assert.Equal("banner", (await p.GetOk("/posters/gifts/")).Text("data.type"));
        Assert.Null((await p.GetOk("/posters/tournament/")).At("data"));
    }

    [Fact]
    public async Task Posters_change_with_the_tournament_and_the_players_are_told()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        var (socket, socketId) = await SocketClient.EstablishAsync(backend.Server.BaseUrl, Backend.AppKey);
        await using var _ = socket;
        using var auth = await backend.Http.SendAsync(new HttpRequestMessage(HttpMethod.Post, "/pusher/auth/")
        {
            Content = Backend.UrlEncoded(("channel_name", $"private-client-{p.Id}"), ("socket_id", socketId)),
            Headers = { { "x-auth-token", p.Token } },
        });
        await socket.SubscribeAsync($"private-client-{p.Id}", JsonNode.Parse(await auth.Content.ReadAsStringAsync()).Text("auth"));
        // The confirmation must come before the tournament ends, or the event could be sent while
        // the socket is not yet on the channel.
        await socket.WaitFor("pusher_internal:subscription_succeeded");
        var before = (await p.GetOk("/posters/popup/")).Text("data.attributes.content_url");

        backend.Server.Testing.EndTournament();

        // The poster is asked for again only after the event, so the test also shows that the new
        // one is ready when the players are told.
        await socket.WaitFor("request_banners");
        Assert.NotEqual(before, (await p.GetOk("/posters/popup/")).Text("data.attributes.content_url"));
    }

    [Fact]
    public async Task Without_a_seeded_code_the_gift_code_is_null()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        var gift = await p.GetOk("/trdp-gifts/gift-code/");
        // The member has to be present and hold null; this check rules out a document that leaves
        // it out.
        Assert.True(gift.Has("data.attributes.code"));
        Assert.Null(gift.At("data.attributes.code"));
    }

    [Fact]
    public async Task Seeded_gift_code_is_pending_until_its_receive_page_is_served()
    {
        await using var backend = await Backend.StartAsync(o => o.GiftCode = "NEWYEAR-2027");
        var p = await backend.LoginAsync();
        Assert.Equal("NEWYEAR-2027", (await p.GetOk("/trdp-gifts/gift-code/")).Text("data.attributes.code"));

        // A wrong code has to answer 404, must not be repeated in the page as markup, and must
        // leave the seeded code pending.
        using var wrong = await backend.Http.GetAsync("/trdp-gifts/receive?code=<script>");
        Assert.Equal(HttpStatusCode.NotFound, wrong.StatusCode);
        Assert.DoesNotContain("<script>", await wrong.Content.ReadAsStringAsync());
        Assert.Equal("NEWYEAR-2027", (await p.GetOk("/trdp-gifts/gift-code/")).Text("data.attributes.code"));

        using var page = await backend.Http.GetAsync("/trdp-gifts/receive?code=NEWYEAR-2027");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("NEWYEAR-2027", await page.Content.ReadAsStringAsync());
        // Serving the page uses the code up: the document then holds null, and the same address
        // answers 404.
        Assert.Null((await p.GetOk("/trdp-gifts/gift-code/")).At("data.attributes.code"));

        using var again = await backend.Http.GetAsync("/trdp-gifts/receive?code=NEWYEAR-2027");
        Assert.Equal(HttpStatusCode.NotFound, again.StatusCode);
    }

    [Fact]
    public async Task Settings_carry_the_greeting_count_as_integer_text_and_a_picture_on_this_host()
    {
        await using var backend = await Backend.StartAsync();
        var p = await backend.LoginAsync();
        var settings = (await p.GetOk("/settings/")).At("data")!.AsArray();
        // Single fails when the parameter is missing and also when it is given twice.
        var count = settings.Single(s => s.Text("attributes.param") == "greetings_count");
        Assert.True(int.TryParse(count.Text("attributes.value"), out var n) && n > 0);
        var picture = settings.Single(s => s.Text("attributes.param") == "greetings_scene_background").Text("attributes.image");
        using var response = await backend.Http.GetAsync(picture);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}
