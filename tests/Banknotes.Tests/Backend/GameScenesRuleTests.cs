/*
 * Checks which scene list GameScenesService loads, how it completes a scene and moves to the next,
 * and how scene pictures are downloaded and shared. Canned answers stand for the server: the
 * progress answer picks the tutorial or the game list, and InitScenes then fills the current and
 * next scene. CompleteCurrentScene needs that to have run, since it patches the current scene. The
 * picture tests skip the lists and go straight to LoadGameScene or PictureClient.
 */
using System.Net;
using Banknotes.Backend;
using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Platform;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Backend;

/// <summary>Scene lists, completion paths and the shared picture download, over canned answers.</summary>
public sealed class GameScenesRuleTests : IDisposable
{
    private readonly RecordingAnalytics _analytics = new();
    private readonly FakeBackend _backend;

    public GameScenesRuleTests()
    {
        // The recorder is handed to FakeBackend as its IAnalytics registration, so reports made by
        // the services can be read back from this field.
        _backend = new FakeBackend(s => s.AddSingleton<IAnalytics>(_analytics));
        // Scenes from the helper point at this picture by default; without the route their image
        // load would fail and InitScenes with it.
        _backend.Handler.On("/pic.png", "PNG");
    }

    public void Dispose() => _backend.Dispose();

    private GameScenesService Scenes => _backend.Get<GameScenesService>();

    /// <summary>
    /// Null tags or background leave the attribute out of the JSON altogether instead of sending a
    /// null.
    /// </summary>
    private static string Scene(string id, int number, string type = "tutorial-scene", string? tags = null, string? bg = "/pic.png") =>
        "{\"id\":\"" + id + "\",\"type\":\"" + type + "\",\"attributes\":{\"number\":" + number + ",\"active\":false"
        + (tags == null ? "" : ",\"tags\":\"" + tags + "\"") + (bg == null ? "" : ",\"background_image\":\"" + bg + "\"") + "}}";

    private static string List(params string[] scenes) => "{\"data\":[" + string.Join(",", scenes) + "],\"meta\":{\"text_hide_timeout\":3,\"scene_switch_timeout\":4}}";

    /// <summary>
    /// The flag decides the list: false leads to "/tutorial-scenes/", true to "/game-scenes/".
    /// </summary>
    private void Progress(bool passed) =>
        _backend.Handler.On("GET /user/self/progress/", "{\"data\":{\"id\":\"p\",\"type\":\"p\",\"attributes\":{\"tutorial_passed\":" + (passed ? "true" : "false") + "}}}");

    [Fact]
    public async Task A_one_scene_list_leaves_no_next_scene()
    {
        Progress(false);
        _backend.Handler.On("/tutorial-scenes/", List(Scene("1", 1)));

        await Scenes.InitScenes();

        Assert.Equal("1", Scenes.CurrentGameScene.Value!.Scene!.Id);
        // Two scenes are requested, one to show and one to follow, so a single entry leaves the
        // second place null.
        Assert.Null(Scenes.NextGameScene.Value);
        Assert.Equal(3, Scenes._gameScenesData!.Meta!.TextHideTimeout);
        Assert.Equal("/tutorial-scenes/?count=2", _backend.Handler.Requests.Single(r => r.Url.AbsolutePath == "/tutorial-scenes/").Url.PathAndQuery);
    }

    [Fact]
    public async Task An_empty_list_rejects_and_sets_nothing()
    {
        Progress(true);
        _backend.Handler.On("/game-scenes/", List());

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Scenes.InitScenes());

        Assert.Equal("set current game scene error", error.Message);
        Assert.Null(Scenes.CurrentGameScene.Value);
    }

    [Fact]
    public async Task Pictures_that_fail_leave_the_current_scene_unset()
    {
        // No route exists for "/missing.png", so the download fails. The current scene is set
        // after its pictures have loaded, which is why it must still be null.
        Progress(true);
        _backend.Handler.On("/game-scenes/", List(Scene("1", 1, "game-scene", bg: "/missing.png")));

        await Assert.ThrowsAnyAsync<Exception>(() => Scenes.InitScenes());

        Assert.Null(Scenes.CurrentGameScene.Value);
    }

    /// <summary>
    /// The whole tag text must equal "pre-bonus"; a list that merely contains it, like no tags at
    /// all, reports nothing.
    /// </summary>
    [Theory]
    [InlineData("pre-bonus", true)]
    [InlineData("pre-bonus,bonus", false)]
    [InlineData(null, false)]
    public async Task The_tutorial_path_patches_its_own_list_and_reports_only_the_exact_tag(string? tags, bool reports)
    {
        Progress(false);
        // Id and number differ on purpose: the scene has id "7" and number 12, and the PATCH path
        // uses the number.
        _backend.Handler.On("/tutorial-scenes/", List(Scene("7", 12, tags: tags), Scene("8", 13)))
            .On("PATCH /tutorial-scenes/12/", "{\"data\":{\"id\":\"p\",\"type\":\"p\",\"attributes\":{\"tutorial_passed\":false}}}");
        await Scenes.InitScenes();

        await Scenes.CompleteCurrentScene();

        var patch = _backend.Handler.Requests.Single(r => r.Method == "PATCH");
        Assert.Equal("/tutorial-scenes/12/", patch.Url.AbsolutePath);
        Assert.Equal("completed=1", patch.Body);
        Assert.Equal(reports ? ["event:first_gift_button", "step:3"] : [], _analytics.Reports);
        // After completion the former next scene, "8", has become the current one.
        Assert.Equal("8", Scenes.CurrentGameScene.Value!.Scene!.Id);
    }

    [Fact]
    public async Task A_failed_completion_changes_nothing()
    {
        Progress(true);
        // Status 422 is neither 401 nor 403, so this failure tests the scene state without a log
        // out getting in the way.
        _backend.Handler.On("/game-scenes/", List(Scene("1", 12, "game-scene"), Scene("2", 13, "game-scene")))
            .On("PATCH /game-scenes/12/", "{}", HttpStatusCode.UnprocessableEntity);
        await Scenes.InitScenes();
        var current = Scenes.CurrentGameScene.Value;

        await Assert.ThrowsAsync<Banknotes.Backend.RequestErrorException>(() => Scenes.CompleteCurrentScene());

        // The scenes move forward after the server accepts the completion, so a refusal leaves the
        // player on the very same object and can be tried again.
        Assert.Same(current, Scenes.CurrentGameScene.Value);
        Assert.NotNull(Scenes.NextGameScene.Value);
        Assert.Empty(_analytics.Reports);
    }

    [Fact]
    public async Task Pictures_come_in_frame_order_then_background_then_gift_from_one_download()
    {
        // Signed in, so there is a session token that a download could wrongly carry.
        _backend.Handler.On("POST /user/auth/", """{"data":{"id":"7","type":"user","attributes":{"nickname":"N"}},"meta":{"token":"tok-1"}}""");
        await _backend.Get<AuthService>().Login(new OrderedFormFields { ["id"] = "7" });
        Assert.Equal("tok-1", _backend.Get<AuthService>().AuthHeaders![ApiClient.AuthTokenHeader]);
        _backend.Handler.On("/f1.png", "1").On("/f2.png", "2").On("/f3.png", "3").On("/bg.png", "B");
        // The frames are listed as 3, 1, 2 to show that they are sorted by Number. PresentImage is
        // empty, which must yield an empty result without a request.
        var media = Scenes.LoadGameScene(new GameSceneModel
        {
            BackgroundImage = "/bg.png",
            PresentImage = "",
            Avatar = [new() { Number = 3, Image = "/f3.png" }, new() { Number = 1, Image = "/f1.png" }, new() { Number = 2, Image = "/f2.png" }],
        });

        var images = await media.LoadImages();
        var again = media.LoadImages();

        // The last two places are fixed as background and gift, so the empty gift still takes its
        // place and positions do not shift.
        Assert.Equal(["1", "2", "3", "B", ""], images.Select(b => System.Text.Encoding.UTF8.GetString(b)));
        // Later calls return the very same task, which is how several users of a scene share one
        // download.
        Assert.Same(media.LoadImages(), again);
        var pictures = _backend.Handler.Requests.Where(r => r.Url.AbsolutePath.EndsWith(".png", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, pictures.Count);
        // Five requests are the one login plus four pictures, so the repeated loads sent nothing.
        Assert.Equal(5, _backend.Handler.Requests.Count);

        // Plain GETs: no session header, no body and nothing said about one.
        Assert.All(pictures, r =>
        {
            Assert.Equal("GET", r.Method);
            Assert.Empty(r.Headers);
            Assert.Null(r.ContentType);
            Assert.Equal("", r.Body);
        });
    }

    [Fact]
    public async Task A_scene_without_pictures_resolves_at_once_without_requests()
    {
        var media = Scenes.LoadGameScene(new GameSceneModel());

        var load = media.LoadImages();

        // With nothing to fetch, the task is already complete when it is returned, so callers do
        // not wait.
        Assert.True(load.IsCompletedSuccessfully);
        // Missing pictures come back as empty arrays, not as nulls or a shorter result.
        Assert.Equal(3, (await load).Length);
        Assert.All(await load, b => Assert.Empty(b));
        Assert.Empty(_backend.Handler.Requests);
    }

    [Fact]
    public async Task A_failed_download_is_shared_and_never_retried()
    {
        var media = Scenes.LoadGameScene(new GameSceneModel { BackgroundImage = "/missing.png" });

        await Assert.ThrowsAnyAsync<Exception>(() => media.LoadImages());
        // The second call gets the stored failure; the single recorded request shows that the
        // download did not start again.
        await Assert.ThrowsAnyAsync<Exception>(() => media.LoadImages());

        Assert.Single(_backend.Handler.Requests);
        Assert.Null(media._images);
    }

    [Theory]
    [InlineData("@evil.test/x.png")]
    [InlineData(":9/x.png")]
    public async Task A_picture_path_that_leaves_the_backend_is_not_fetched(string path)
    {
        var pictures = _backend.Get<PictureClient>();

        // PictureClient reports a refused path as HttpRequestFailure, not as the
        // RequestErrorException that ApiClient throws.
        await Assert.ThrowsAsync<HttpRequestFailure>(() => pictures.Download(path));

        Assert.Empty(_backend.Handler.Requests);
    }

    [Fact]
    public async Task Base_and_path_are_joined_as_they_are()
    {
        var pictures = _backend.Get<PictureClient>();
        _backend.Handler.On("//pic.png", "x");

        await pictures.Download(FakeBackend.BaseUrl + "/", "/pic.png");

        // A base ending in "/" and a path starting with "/" keep both slashes; joining must not
        // tidy the text.
        Assert.Equal(FakeBackend.BaseUrl + "//pic.png", _backend.Handler.Requests.Single().Url.OriginalString);
    }
}
