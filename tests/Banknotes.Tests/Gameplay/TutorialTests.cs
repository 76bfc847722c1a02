/*
 * Puts the main screen on a running game and checks how the tags of a scene change the alpha, the
 * input flags and the tweens of its widgets. Start builds the screen and lets the first scene
 * settle, ShowScene swaps in a scene with the wanted tags, and the asserts then read the widgets'
 * AlphaGroup behaviours. The tests move the game on by hand with Step, RunFor and Until, so the
 * wait between two calls decides which part of a blink or hint is seen. Edits to the game's models
 * go through RunInFrame.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Tweening;
using Banknotes.Screens;
using Banknotes.Tests.Features;

namespace Banknotes.Tests.Gameplay;

/// <summary>Each tutorial tag puts the main screen's widgets into its state.</summary>
public class TutorialTests
{
    /// <summary>
    /// BlinksIn and BlinksInBlocked both end at alpha 1 and differ in whether the group is
    /// interactable meanwhile. BlinksEndlessly is recognised by its running tween, because its
    /// alpha may have any value when it is read.
    /// </summary>
    public enum State { Normal, Dimmed, Hidden, BlinksIn, BlinksInBlocked, BlinksEndlessly }

    const State N = State.Normal, D = State.Dimmed, H = State.Hidden, I = State.BlinksIn,
        B = State.BlinksInBlocked, E = State.BlinksEndlessly;

    /// <summary>
    /// The index ties a name to its column in Tags: bonusProgress has index 3, so the fourth cell
    /// of a row is its state. Reordering one without the other compares the wrong widgets.
    /// </summary>
    static readonly string[] Widgets =
        ["sceneProgress", "giftsBtn", "tournamentWidgets", "bonusProgress", "bonusButton", "tournamentButton", "upgradesButton", "swipable", "settingButton"];

    // The table of widget states right after each tag's setup, in the order of Widgets.
    public static TheoryData<string?, State[]> Tags => new()
    {
        { "pre-bonus", [I, N, H, H, H, N, D, N, N] },
        { "bonus", [H, D, H, B, N, N, D, N, N] },
        { "tournament", [H, D, E, H, D, E, D, D, D] },
        { "upgrades", [H, D, D, H, D, D, E, D, D] },
        { null, [N, N, N, N, N, N, N, N, N] },
        { "pre-bonus extra", [N, N, N, N, N, N, N, N, N] },
    };

    /// <summary>
    /// "settingButton" has no arm of its own and reaches the default, as would any unlisted name,
    /// so a new widget needs its own arm here.
    /// </summary>
    static Node WidgetNode(MainScreenPlaces s, string name) => name switch
    {
        "sceneProgress" => s.SceneProgress,
        "giftsBtn" => s.GiftsButton,
        "tournamentWidgets" => s.TournamentWidgets,
        "bonusProgress" => s.BonusProgress,
        "bonusButton" => s.BonusButton,
        "tournamentButton" => s.TournamentButton,
        "upgradesButton" => s.UpgradesButton,
        "swipable" => s.SwipeArea,
        _ => s.SettingsButton,
    };

    static async Task<(GameHarness, MainScreenPlaces)> Start()
    {
        var game = await GameHarness.StartAsync();
        MainScreenPlaces? places = null;
        game.RunInFrame(() => places = MainScreen.Build(game.Root));
        // Build only sets the screen up; the first note appears in a later frame, and the hint
        // tests need it.
        game.Until(() => places!.Spawner.CurrentSwipeable is not null, "the first frame");
        // Three seconds let the first scene's view fade in and ask for its hint, which two tests
        // below expect to find running.
        game.Host.RunFor(3f);
        return (game, places!);
    }

    /// <summary>
    /// Replaces the current scene and runs a single step, so the caller sees the values right after
    /// the setup and not a finished blink.
    /// </summary>
    static void ShowScene(GameHarness game, string? tags)
    {
        var scenes = game.Get<GameScenesService>();
        // ActionsRequired is 100, so a SceneProgress of 100 makes this scene full, and any other
        // requirement read back later was set by the tag's setup.
        game.RunInFrame(() => scenes.CurrentGameScene.Value = scenes.LoadGameScene(new GameSceneModel
        {
            Id = "t", Type = "tutorial-scene", Number = 9, ActionsRequired = 100, Tags = tags, PresentName = "Кепка",
        }));
        game.Host.Step();
    }

    /// <summary>
    /// Checks twice: at once for what the setup left, then 2.9 s later to tell a blink that ends
    /// from one that goes on. The game's time has moved on when it returns.
    /// </summary>
    static void AssertStates(GameHarness game, MainScreenPlaces screen, State[] expected, string tag)
    {
        var groups = Widgets.Select(w => WidgetNode(screen, w).GetBehaviour<AlphaGroup>()!).ToArray();
        for (var i = 0; i < Widgets.Length; i++)
        {
            var what = $"{tag}: {Widgets[i]}";
            var g = groups[i];
            switch (expected[i])
            {
                case State.Normal: Assert.True(g.Alpha == 1f && g.Interactable && g.BlocksHit, what); break;
                case State.Dimmed: Assert.True(g.Alpha == 0.5f && !g.Interactable && !g.BlocksHit, what); break;
                // BlocksHit is compared for Normal and Dimmed alone; a hidden or blinking widget
                // may have either value here.
                case State.Hidden: Assert.True(g.Alpha == 0f && !g.Interactable, what); break;
                // Any alpha below 1 proves the blink has not finished; the exact value depends on
                // the step, so it is not compared.
                case State.BlinksIn: Assert.True(g.Alpha < 1f && g.Interactable, what); break;
                case State.BlinksInBlocked: Assert.True(g.Alpha < 1f && !g.Interactable, what); break;
                case State.BlinksEndlessly: Assert.True(g.Interactable && Tweens.IsTweening(g), what); break;
            }
        }

        // A blink in ends visible after 2.8 s; an endless blink keeps going.
        game.Host.RunFor(2.9f);
        for (var i = 0; i < Widgets.Length; i++)
        {
            if (expected[i] is State.BlinksIn or State.BlinksInBlocked)
                Assert.Equal(1f, groups[i].Alpha, 3);
            if (expected[i] is State.BlinksEndlessly)
                Assert.True(Tweens.IsTweening(groups[i]), $"{tag}: {Widgets[i]} still blinks");
        }
    }

    /// <summary>
    /// The row "pre-bonus extra" expects nine normal widgets, so a tag has to match as a whole:
    /// containing a known one is not enough.
    /// </summary>
    [Theory, MemberData(nameof(Tags))]
    public async Task Each_tag_sets_its_widget_states(string? tag, State[] expected)
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // Start from a tag that changes most widgets, so the reset to normal is part of every case.
        ShowScene(game, "upgrades");
        // Half a second in, the upgrades button is still blinking without end, so the next setup
        // must also stop that tween to reach its exact alpha.
        game.Host.RunFor(0.5f);
        ShowScene(game, tag);
        AssertStates(game, screen, expected, tag ?? "none");

        // ShowScene asked for 100 actions, so 9999 shows that these three setups raise the
        // requirement on the loaded scene.
        if (tag is "bonus" or "tournament" or "upgrades")
            Assert.Equal(9999, game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.ActionsRequired);
        if (tag is null)
            Assert.Contains(game.Logs.Lines, l => l.Contains("ELSE"));
    }

    [Fact]
    public async Task A_full_pre_bonus_scene_blinks_the_bar_and_gifts_and_dims_the_rest()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        ShowScene(game, "pre-bonus");
        game.Host.RunFor(0.5f);
        // The scene is on screen already when the count reaches its required 100, so the change
        // has to be noticed while the scene runs, within the next 0.2 s.
        game.RunInFrame(() => game.Get<UserProgressService>()._data!.SceneProgress = 100);
        game.Host.RunFor(0.2f);
        Assert.True(Tweens.IsTweening(screen.SceneProgress.GetBehaviour<AlphaGroup>()!));
        Assert.True(Tweens.IsTweening(screen.GiftsButton.GetBehaviour<AlphaGroup>()!));
        // The plain pre-bonus setup leaves the swipe area, the tournament button and the settings
        // button at 1, so their 0.5 comes from the full bar. The upgrades button was dim before.
        foreach (var dimmed in new[] { screen.SwipeArea, screen.TournamentButton, screen.UpgradesButton, screen.SettingsButton })
            Assert.Equal(0.5f, dimmed.GetBehaviour<AlphaGroup>()!.Alpha);
    }

    [Fact]
    public async Task The_hint_bobs_the_waiting_note_once_until_it_is_thrown()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var note = screen.Spawner.CurrentSwipeable!;
        // The first scene is the swiping tutorial: its view has faded in and asked for the hint.
        Assert.True(screen.Tutorial.IsBobbing(note));
        var y0 = note.Rect.LocalY;
        // Asking again while the note bobs gives null, so a second bob is not stacked on the
        // first.
        Assert.Null(screen.Tutorial._animate());

        var lowest = y0;
        for (var i = 0; i < 30; i++)
        {
            game.Host.Step();
            lowest = Math.Min(lowest, note.Rect.LocalY);
        }
        // The bob moves LocalY down from y0. The two limits catch a bob that stops short of 110
        // units and one that goes further than 126.
        Assert.InRange(lowest, y0 - 126f, y0 - 110f);
    }

    [Fact]
    public async Task The_bobbing_note_of_the_bonus_scene_covers_no_other_widget()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        ShowScene(game, "bonus");
        game.Host.RunFor(3f);
        var note = screen.Spawner.CurrentSwipeable!;
        game.RunInFrame(screen.Tutorial.AnimateMoneySwipe);
        game.Until(() => screen.Tutorial.IsBobbing(note), "the hint");

        var others = new[] { screen.BonusProgress, screen.BonusButton, screen.SceneProgress, screen.GiftsButton, screen.UpgradesButton };
        // A smaller y is higher on the screen in world bounds, so the highest point is the
        // minimum, and the search starts from the largest float.
        var highest = float.MaxValue;
        for (var i = 0; i < 60; i++)
        {
            game.Host.Step();
            var bounds = note.image.Node.Rect.WorldBounds;
            highest = Math.Min(highest, bounds.Y);
            foreach (var other in others)
            {
                var overlap = bounds.Intersect(other.Rect.WorldBounds);
                // The product is zero as soon as one side of the overlap is zero, so edges that
                // merely touch pass.
                Assert.True(overlap.Width * overlap.Height == 0f, $"the note at y {bounds.Y} covers {other.Name}");
            }
        }
        // It did bob its whole way.
        Assert.True(highest < screen.SwipeArea.Rect.WorldBounds.Y + 10f);
    }

    [Fact]
    public async Task The_bonus_count_arriving_at_its_threshold_blinks_the_bonus_widgets_and_dims_the_rest()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // The game's watch reads this same meta object, so the counts written to it below take
        // effect without another request.
        var meta = game.Await(() => game.Get<BonusService>().GetBonusItemsWithCache()).Meta!;
        // Starting from zero keeps the threshold unmet while the scene opens; otherwise the setup
        // could meet a full count at once.
        game.RunInFrame(() => meta.BonusAtionsCount = 0);
        ShowScene(game, "bonus");
        game.Host.RunFor(0.5f);
        // Below the threshold the watch changes nothing.
        game.RunInFrame(() => meta.BonusAtionsCount = meta.BonusActionsRequired - 1);
        // Three seconds outlast the 2.8 s blink in of the bonus setup, so a tween still running
        // after them would be an endless one.
        game.Host.RunFor(3f);
        Assert.False(Tweens.IsTweening(screen.BonusProgress.GetBehaviour<AlphaGroup>()!));
        Assert.Equal(1f, screen.SwipeArea.GetBehaviour<AlphaGroup>()!.Alpha);

        game.RunInFrame(() => meta.BonusAtionsCount = meta.BonusActionsRequired);
        game.Host.RunFor(0.2f);
        // Both bonus widgets blink without end; the progress widget still takes no taps.
        var bonusProgress = screen.BonusProgress.GetBehaviour<AlphaGroup>()!;
        Assert.True(Tweens.IsTweening(bonusProgress) && !bonusProgress.Interactable);
        var bonusButton = screen.BonusButton.GetBehaviour<AlphaGroup>()!;
        Assert.True(Tweens.IsTweening(bonusButton) && bonusButton.Interactable);
        // The gifts and upgrades buttons were dim from the bonus setup; the other three were at 1
        // until the threshold was reached.
        foreach (var dimmed in new[] { screen.SwipeArea, screen.TournamentButton, screen.UpgradesButton, screen.SettingsButton, screen.GiftsButton })
            Assert.Equal(0.5f, dimmed.GetBehaviour<AlphaGroup>()!.Alpha);
        Assert.Equal(0f, screen.SceneProgress.GetBehaviour<AlphaGroup>()!.Alpha);
        game.Host.RunFor(3f);
        Assert.True(Tweens.IsTweening(bonusButton), "an endless blink");
    }

    /// <summary>
    /// "other" is no known tag, so its setup returns the bar to 1, while "tournament" hides the
    /// bonus progress at 0. The second row also catches an old blink that jumps to its end, since
    /// that would leave 1.
    /// </summary>
    public static TheoryData<string, string, string, float> BlinkInterrupted => new()
    {
        // first tag, the widget blinking in, the next tag, the widget's alpha the next setup leaves
        { "pre-bonus", "sceneProgress", "other", 1f },
        { "bonus", "bonusProgress", "tournament", 0f },
    };

    [Theory, MemberData(nameof(BlinkInterrupted))]
    public async Task A_scene_change_during_a_blink_in_ends_the_blink_before_the_new_setup(string first, string widget, string next, float alpha)
    {
        var (game, screen) = await Start();
        await using var _ = game;
        var meta = game.Await(() => game.Get<BonusService>().GetBonusItemsWithCache()).Meta!;
        game.RunInFrame(() => meta.BonusAtionsCount = 0);
        ShowScene(game, first);
        // 1.1 s lies inside the 2.8 s of a blink in, so the scene changes while the alpha is still
        // moving.
        game.Host.RunFor(1.1f);
        var group = WidgetNode(screen, widget).GetBehaviour<AlphaGroup>()!;
        Assert.True(Tweens.IsTweening(group), "the blink in runs");

        ShowScene(game, next);
        Assert.Equal(alpha, group.Alpha);
        // The old blink does not go on under the new scene's state.
        for (var i = 0; i < 60 * 3; i++)
        {
            game.Host.Step();
            Assert.Equal(alpha, group.Alpha);
        }
    }

    [Fact]
    public async Task A_pre_bonus_scene_already_full_blinks_the_bar_and_gifts_and_starts_no_hint()
    {
        var (game, screen) = await Start();
        await using var _ = game;
        // The first scene's hint bobs the waiting note: throw it, so a note that no hint has touched waits.
        Assert.True(screen.Tutorial.IsBobbing(screen.Spawner.CurrentSwipeable!));
        // A quick drag 120 units up from the waiting note throws it.
        game.Host.Drag(new System.Numerics.Vector2(540, 1605), new System.Numerics.Vector2(540, 1485), 2);
        game.Host.RunFor(0.3f);
        // Read again after the throw: the spawner now holds the next note, and the asserts below
        // must look at that one.
        var note = screen.Spawner.CurrentSwipeable!;
        Assert.False(screen.Tutorial.IsBobbing(note));
        // Filled before the scene is shown, so the setup itself has to find the bar full; no later
        // change of the count will tell it.
        game.RunInFrame(() => game.Get<UserProgressService>()._data!.SceneProgress = 100);
        ShowScene(game, "pre-bonus");
        game.Host.RunFor(0.2f);
        Assert.True(Tweens.IsTweening(screen.SceneProgress.GetBehaviour<AlphaGroup>()!));
        Assert.True(Tweens.IsTweening(screen.GiftsButton.GetBehaviour<AlphaGroup>()!));
        game.Host.RunFor(3f);
        Assert.True(Tweens.IsTweening(screen.SceneProgress.GetBehaviour<AlphaGroup>()!), "an endless blink");

        // Even a direct request for the hint must leave the note alone here: no bob is registered
        // and no tween runs on its node.
        game.RunInFrame(screen.Tutorial.AnimateMoneySwipe);
        game.Host.RunFor(0.5f);
        Assert.False(screen.Tutorial.IsBobbing(note));
        Assert.False(Tweens.IsTweening(note.Node));
    }
}
