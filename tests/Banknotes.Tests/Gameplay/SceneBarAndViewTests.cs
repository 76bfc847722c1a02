/*
 * Drives the main screen against the local backend and checks the scene progress bar, the scene
 * view and the guide's bubble. Start brings up the game and waits for its first data, and Show
 * puts a hand-made scene in place of the current one. The tests change the shared models or the
 * current scene inside RunInFrame, then let frames pass with Step, RunFor or Until before they
 * read the widgets. Bar and view follow those changes over several frames through animations,
 * downloads and timer ticks, so the amount of time run before an assertion matters.
 */
using System.Globalization;
using System.Numerics;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Rendering;
using Banknotes.Gameplay;
using Banknotes.LocalBackend;
using Banknotes.Screens;
using Banknotes.Tests.Features;

namespace Banknotes.Tests.Gameplay;

/// <summary>The scene progress bar and the scene view, on the main screen against the local backend.</summary>
public class SceneBarAndViewTests
{
    /// <summary>
    /// The callback prepares the player on the server before the screen is built. Passing one
    /// replaces the default, so it has to call PassTutorial itself. The caller owns the returned
    /// harness and must dispose it.
    /// </summary>
    static async Task<(GameHarness Game, MainScreenPlaces Screen)> Start(Action<LocalBackendServer, int>? arrange = null)
    {
        var game = await GameHarness.StartAsync(arrange ?? ((server, user) => server.Testing.PassTutorial(user)));
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        // The swipeable, the progress data and the scene view do not arrive together, and the
        // tests use each of them without a null check.
        game.Until(() => places!.Spawner.CurrentSwipeable is not null && game.Get<UserProgressService>()._data is not null
            && places.Scenes._currentScene is not null, "the screen's first frame and data");
        game.Host.RunFor(0.5f);
        return (game, places!);
    }

    /// <summary>
    /// The scene is assigned inside a frame, and one more step runs so that the bar and the view
    /// can react before the test goes on.
    /// </summary>
    static GameSceneMedia Show(GameHarness game, GameSceneModel scene)
    {
        var scenes = game.Get<GameScenesService>();
        GameSceneMedia? media = null;
        game.RunInFrame(() => scenes.CurrentGameScene.Value = media = scenes.LoadGameScene(scene));
        game.Host.Step();
        return media!;
    }

    /// <summary>
    /// Left at their defaults, the scene has no wait and no background, so it starts no countdown
    /// and has no picture to load.
    /// </summary>
    static GameSceneModel Scene(string id, int required = 100, ServerDateModel? availableIn = null, string? background = null) => new()
    {
        Id = id, Type = "game-scene", Number = 7, ActionsRequired = required, PresentName = "Самокат",
        AvailableIn = availableIn, BackgroundImage = background,
    };

    [Fact]
    public async Task A_waiting_scene_counts_down_without_counting_swipes_and_a_scene_without_a_wait_clears_it()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // The wait is measured on the game's own clock. Time passes before the text is read, so
        // 01.02:00:00 may already show as 01.01:59:59, which is why the pattern accepts hour 01 or
        // 02.
        var at = game.Clock!.GetUtcNow().AddDays(1).AddHours(2);
        Show(game, Scene("w", availableIn: new ServerDateModel { Date = at.ToString("yyyy-MM-dd HH:mm:ss.ffffff", CultureInfo.InvariantCulture) }));
        var bar = screen.Progress;
        // The text is filled by a timer tick, not at the moment the scene is shown.
        game.Until(() => bar._timerText.Text.Length > 0, "the countdown");
        Assert.Matches(@"^01\.0[12]:[0-5]\d:[0-5]\d$", bar._timerText.Text);
        Assert.Equal("Самокат", bar._giftName.Text);
        Assert.False(game.Get<ProgressUpdater>().sceneProgressEnabled);

        var progress = game.Get<UserProgressService>()._data!;
        var before = progress.SceneProgress;
        // The same drag counts as a swipe elsewhere in these tests, so an unchanged count comes
        // from the wait and not from a missed gesture.
        game.Host.Drag(new Vector2(540, 1605), new Vector2(540, 1485), 2);
        Assert.Equal(before, progress.SceneProgress);

        // The next scene has no wait: the old countdown must not stay on screen or keep swipes off.
        Show(game, Scene("n"));
        // The countdown shows seconds, so over two seconds gives a leftover timer time to write
        // its text again.
        game.Host.RunFor(2.2f);
        Assert.Equal("", bar._timerText.Text);
        Assert.True(game.Get<ProgressUpdater>().sceneProgressEnabled);
        Assert.Equal($"Самокат {progress.SceneProgress}/100", bar._giftName.Text);
    }

    [Fact]
    public async Task A_passed_wait_ends_at_the_first_tick_and_draws_the_progress()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var past = game.Clock!.GetUtcNow().AddMinutes(-5);
        Show(game, Scene("p", availableIn: new ServerDateModel { Date = past.ToString("yyyy-MM-dd HH:mm:ss.ffffff", CultureInfo.InvariantCulture) }));
        // During a wait the name stands alone, as in Самокат; the slash belongs to the count and
        // requirement, so it shows that the progress has been drawn.
        game.Until(() => !screen.Progress.IsTimerRunning && screen.Progress._giftName.Text.Contains('/'), "the progress");
        Assert.Equal("", screen.Progress._timerText.Text);
        Assert.True(game.Get<ProgressUpdater>().sceneProgressEnabled);
    }

    [Fact]
    public async Task A_refused_completion_gives_the_button_back()
    {
        var (game, screen) = await Start((server, user) =>
        {
            server.Testing.PassTutorial(user);
            server.Testing.SetSceneProgress(user, 10);
        });
        await using var _ = game;
        var bar = screen.Progress;
        // The player's count is short of the requirement on the server, which refuses the completion.
        game.RunInFrame(() =>
        {
            // With a short count the bar keeps the button hidden, so it is switched on by hand and
            // the completion is called directly.
            bar._button.Node.SetActive(true);
            bar.CompleteScene();
        });
        // The completion is still waiting for the server at this point, so the flag has to be set
        // already.
        Assert.True(bar.IsCompleting);
        game.Until(() => !bar.IsCompleting, "the refusal");
        game.Host.RunFor(0.5f);
        Assert.Equal(1f, bar._button.Node.Rect.LocalScale.X, 2);
        // The scene number is still 1: the refusal did not move the player on to the next scene.
        Assert.Equal(1, game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.Number);
    }

    [Fact]
    public async Task A_full_count_right_after_a_short_one_keeps_the_give_button()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var bar = screen.Progress;
        var progress = game.Get<UserProgressService>()._data!;
        var required = game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.ActionsRequired;
        // The swipe's own count and the server's full count land a frame apart, inside the hide animation.
        game.RunInFrame(() => progress.SceneProgress = 1);
        game.Host.Step();
        game.RunInFrame(() => progress.SceneProgress = required);
        game.Host.Step();
        game.Host.RunFor(0.5f);
        // Were the hide from the short count still running, it would switch the button off at its
        // end although the count is full.
        Assert.True(bar._button.Node.ActiveSelf);
        Assert.Equal(1f, bar._button.Node.Rect.LocalScale.X, 2);
    }

    [Fact]
    public async Task Each_count_change_animates_the_bar_again_after_the_last_animation_ended()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var bar = screen.Progress;
        var progress = game.Get<UserProgressService>()._data!;
        var scene = game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!;
        var required = scene.ActionsRequired;
        // The counts 1, 2 and 3 must all stay short of the requirement, or the expected button
        // state and text below would not hold.
        Assert.True(required >= 4);

        // The tweens of the bar are kept between changes: each change must still move it, and the
        // give button must still switch off at the end of each hide.
        foreach (var count in new[] { 1, 2, required, 3, required, 1 })
        {
            var before = bar._slider.Value;
            // The cast comes before the division; in whole numbers a short count would give 0.
            var fill = (float)count / required;
            game.RunInFrame(() => progress.SceneProgress = count);
            game.Host.Step();
            game.Host.RunFor(0.1f);
            // The bar moves both ways, for example down from full to 3, so Min and Max order the
            // bounds. A value outside them would mean that it jumped or overshot.
            Assert.InRange(bar._slider.Value, Math.Min(before, fill) - 1e-4f, Math.Max(before, fill) + 1e-4f);
            Assert.NotEqual(fill, bar._slider.Value, 4); // still on its way
            game.Host.RunFor(0.5f);
            Assert.Equal(fill, bar._slider.Value, 4);
            // A full count swaps the name text for the button, and a short count swaps them back.
            // State and scale are both checked, since a button can be scaled to zero and still be
            // active.
            Assert.Equal(count >= required, bar._button.Node.ActiveSelf);
            Assert.Equal(count >= required ? 1f : 0f, bar._button.Node.Rect.LocalScale.X, 3);
            Assert.Equal(count >= required ? "" : $"{scene.PresentName} {count}/{required}", bar._giftName.Text);
            // The icon has to be back at its normal size after each round, or the difference would
            // carry into the next one.
            Assert.Equal(Vector2.One, bar._icon.Node.Rect.LocalScale);
        }
    }

    [Fact]
    public async Task Requirement_zero_reads_full_without_dividing_by_zero()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // A float division by zero gives NaN or infinity, which would reach the slider; such a
        // scene has to count as complete and offer the button.
        Show(game, Scene("z", required: 0));
        game.Host.RunFor(0.5f);
        Assert.Equal(1f, screen.Progress._slider.Value, 3);
        Assert.True(screen.Progress._button.Node.ActiveSelf);
    }

    [Fact]
    public async Task Pictures_of_a_replaced_scene_never_come_back_and_old_views_free_their_textures()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var first = screen.Scenes._currentScene!;
        // Kept now, because the view is destroyed later and the test still has to ask whether its
        // texture was freed.
        var firstBackground = first._bg.Texture;
        Assert.NotNull(firstBackground);

        // A scene whose background downloads, replaced at once by one that has no pictures at all.
        var scenes = game.Get<GameScenesService>();
        GameSceneMedia? slow = null;
        // Both scenes are set within one frame, so the first is replaced before its download can
        // end.
        game.RunInFrame(() =>
        {
            scenes.CurrentGameScene.Value = slow = scenes.LoadGameScene(Scene("slow", background: "/uploads/scenes/2/background.png"));
            scenes.CurrentGameScene.Value = scenes.LoadGameScene(Scene("quick"));
        });
        // The late pictures must really arrive, otherwise the test would pass without trying the
        // case. The time run after that also covers the fade.
        game.Until(() => slow!._images is not null, "the slow pictures");
        game.Host.RunFor(GameScenesController.FadeSeconds + 0.5f);

        var views = screen.Scenes._container.Children;
        // Single fails if an older view is still in the container, so it also checks the removal.
        var current = Assert.Single(views).GetBehaviour<GameSceneController>()!;
        Assert.Same(current, screen.Scenes._currentScene);
        // The current scene has no background, so a texture here would have come from one of the
        // scenes before it.
        Assert.Null(current._bg.Texture);
        Assert.Equal(1f, current._canvasGroup.Alpha, 3);
        Assert.True(first.IsDestroyed);
        Assert.True(firstBackground!.IsDisposed);
    }

    [Fact]
    public async Task The_guide_speaks_the_scene_set_at_the_thirtieth_swipe()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // Lets a scene fade finish before the swiping starts.
        game.Host.RunFor(GameScenesController.FadeSeconds);
        for (var i = 0; i < 30; i++)
        {
            game.Host.Drag(new Vector2(540, 1605), new Vector2(540, 1485), 2);
            game.Host.RunFor(0.12f);
        }
        // Confirms that all 30 drags were counted, so that a missing phrase below cannot be put
        // down to a lost swipe.
        Assert.Equal(30, screen.Spawner.PhraseSwipeCounter);
        var bubble = screen.Scenes._currentScene!.Dialog;
        Assert.Equal("Ну че курнем?", bubble.Text);
        Assert.True(bubble.Node.ActiveSelf);
    }
}
