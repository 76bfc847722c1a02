/*
 * Checks the shell's behaviours one at a time: loader, counter, speech bubble, disabler, spinner,
 * network notice, popup button, review request, sound switches, settings popup and playlist. Scene
 * builds a host whose scene comes from the test's own callback, and the tests then advance time
 * with Step or RunFor, so each expected value belongs to a known moment. Services can be replaced
 * before the host starts, which is how fakes and shared settings stores get in. Tests that imitate
 * a restart build a second host over the same store.
 */
using Banknotes.Components;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Tests.Support;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Banknotes.Shell;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Shell;

/// <summary>The shell's small behaviours on a headless host with a manual clock.</summary>
public class ShellComponentTests
{
    /// <summary>
    /// Behaviours added in build have their fields set before the first step runs; those a test
    /// adds afterwards must be wired before its next step. The caller owns the host and disposes
    /// it.
    /// </summary>
    private static (HeadlessHost Host, Node Root) Scene(Action<IServiceCollection>? configure = null, Action<Node>? build = null)
    {
        var host = new HeadlessHost(configure);
        Node? root = null;
        host.World.Scenes.Register("Test", scene =>
        {
            root = scene.Root;
            build?.Invoke(scene.Root);
        });
        host.World.Scenes.LoadNow("Test");
        host.Step();
        return (host, root!);
    }

    /// <summary>
    /// Wires the loader by hand on a scene that already runs, so it must be called between two
    /// steps. The fill starts at 0 to give the first SetProgress a known origin.
    /// </summary>
    private static Loader MakeLoader(Node root)
    {
        var fillNode = new Node("Fill", root);
        var fill = fillNode.AddBehaviour<Image>();
        fill.FillAmount = 0f;
        var label = new Node("Percent", root).AddBehaviour<Label>();
        var loader = root.AddBehaviour<Loader>();
        loader._fill = fill;
        loader._progress = label;
        loader._countToAnimator = label.Node.AddBehaviour<CountToAnimator>();
        return loader;
    }

    /// <summary>
    /// 0.53f is stored slightly low, and times 100 it stays just under 53, so it is cut to 52.
    /// 0.63f is stored low too, but its product rounds to exactly 63 in single precision; in double
    /// precision it would be cut to 62.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 40ul)]
    [InlineData(0.53f, 52ul)]
    [InlineData(0.63f, 63ul)]
    [InlineData(0.72f, 72ul)]
    [InlineData(0.86f, 86ul)]
    [InlineData(1f, 100ul)]
    [InlineData(0f, 0ul)]
    public void Percent_targets_are_cut_toward_zero_in_single_precision(float progress, ulong percent) =>
        Assert.Equal(percent, Loader.PercentOf(progress));

    [Fact]
    public void Loader_second_step_kills_the_first_fill_and_counts_on_from_the_shown_value()
    {
        var (host, root) = Scene();
        using var _ = host;
        var loader = MakeLoader(root);
        var label = root.Find("Percent")!.GetBehaviour<Label>()!;
        var fill = root.Find("Fill")!.GetBehaviour<Image>()!;

        var firstFillDone = 0;
        loader.SetProgress(0.4f, 10f).OnComplete(() => firstFillDone++);
        Assert.Equal("0%", label.Text);
        // Called without a step in between, so the first fill and the first count have had no time
        // to move.
        loader.SetProgress(0.53f, 5f);
        // The first fill jumped to its end and ran its completion at the kill.
        Assert.Equal(1, firstFillDone);
        // The two halves of the first step end differently: the fill is completed to 0.4, while
        // the count is dropped and its label stays at 0%.
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.Equal("0%", label.Text);

        var shown = new HashSet<string>();
        // 360 steps cover the whole 5 s of the second call, and each text on the way is collected
        // to show that the dropped target of 40% never appears.
        for (var i = 0; i < 6 * 60; i++)
        {
            host.Step();
            shown.Add(label.Text);
        }
        Assert.Equal("52%", label.Text);
        Assert.DoesNotContain("40%", shown);
        Assert.Equal(0.53f, fill.FillAmount, 3);
    }

    [Fact]
    public void Loader_step_down_with_no_duration_shows_zero_at_once_and_completes_a_step_later()
    {
        var (host, root) = Scene();
        using var _ = host;
        var loader = MakeLoader(root);
        var label = root.Find("Percent")!.GetBehaviour<Label>()!;
        // Puts 86% on the label first, so the zero below is a real change.
        loader.SetProgress(0.86f, 0f);
        host.RunFor(0.2f);
        var done = false;
        loader.SetProgress(0f, 0f, () => done = true);
        Assert.Equal("0%", label.Text);
        // Even with no duration the callback waits for the host to move on, so code after the call
        // runs before it.
        Assert.False(done);
        host.RunFor(0.2f);
        Assert.True(done);
    }

    [Fact]
    public void A_new_count_interrupting_a_running_one_starts_from_the_value_on_screen()
    {
        var (host, root) = Scene();
        using var _ = host;
        var animator = root.AddBehaviour<CountToAnimator>();
        var values = new List<ulong>();
        var firstCompleted = false;
        animator.GUICountTo(new CountToParams { from = 0, to = 100, duration = 0.5f, onEachFrame = values.Add, onComplete = () => firstCompleted = true });
        host.RunFor(0.25f, 0.01f);
        // 25 frames of 0.01 s gave three callbacks, so the counter works at its own coarser pace
        // and not once per frame. The values depend on that pace and on the frame length used
        // here.
        Assert.Equal(new ulong[] { 0, 23, 47 }, values);

        var second = new List<ulong>();
        animator.GUICountTo(new CountToParams { from = 0, to = 200, duration = 0.5f, onEachFrame = second.Add });
        // The second call asks for from = 0, but a running count overrides that with its last
        // shown value, 47.
        Assert.Equal(47ul, second[0]);
        host.RunFor(1f, 0.01f);
        Assert.Equal(200ul, second[^1]);
        // An interrupted count drops its completion for good; a caller that waits for it must
        // allow for that.
        Assert.False(firstCompleted);
    }

    [Fact]
    public void Speech_bubble_types_its_text_and_hides_fifteen_seconds_after_unless_told_not_to()
    {
        var (host, root) = Scene(build: r =>
        {
            var bubble = new Node("Bubble", r);
            var text = new Node("Text", bubble).AddBehaviour<Label>();
            bubble.AddBehaviour<Dialog>()._dialogText = text;
        });
        using var _ = host;
        var dialog = root.Find("Bubble")!.GetBehaviour<Dialog>()!;
        var label = root.FindPath("Bubble/Text")!.GetBehaviour<Label>()!;
        // The bubble is inactive after the first step without any call to Hide, and Animate has to
        // bring it back.
        Assert.False(dialog.Node.ActiveSelf);

        dialog.Text = "Ну че курнем?";
        dialog.Animate();
        // The typing takes 2.3 s, so the whole text is there after 2.5 s.
        host.RunFor(2.5f);
        Assert.Equal("Ну че курнем?", label.PlainText);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);
        // Now 18 s from the start: typing ends at 2.3 s, the shrink begins at 17.3 s and has
        // finished.
        host.RunFor(15.5f);
        Assert.Equal(0f, dialog.Rect.LocalScale.X, 3);
        // The automatic hide only scales the bubble to zero and keeps node and text, whereas Hide,
        // at the end of this test, switches the node off and clears the text.
        Assert.True(dialog.Node.ActiveSelf);
        Assert.Equal("Ну че курнем?", label.PlainText);

        dialog.AutoHide = false;
        dialog.Text = "Второй";
        dialog.Animate();
        // 20 s is past the 17.3 s at which a shrink would begin, so the full scale proves that
        // none came.
        host.RunFor(20f);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);

        dialog.Hide();
        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal("", label.Text);
    }

    private static (HeadlessHost Host, Dialog Dialog, Label Label) Bubble()
    {
        var (host, root) = Scene(build: r =>
        {
            var bubble = new Node("Bubble", r);
            var text = new Node("Text", bubble).AddBehaviour<Label>();
            bubble.AddBehaviour<Dialog>()._dialogText = text;
        });
        return (host, root.Find("Bubble")!.GetBehaviour<Dialog>()!, root.FindPath("Bubble/Text")!.GetBehaviour<Label>()!);
    }

    [Fact]
    public void Speech_bubble_phrases_keep_their_timings_when_they_follow_each_other()
    {
        var (host, dialog, label) = Bubble();
        using var _ = host;
        // Pop-in 0.37 s, typing 2.3 s, each phrase's shrink 15 s after its own typing ended.
        dialog.Text = "Первый";
        dialog.Animate();
        host.RunFor(0.2f);
        // 0.2 s is inside the 0.37 s pop-in, so the scale is on its way; the range leaves room for
        // the easing.
        Assert.InRange(dialog.Rect.LocalScale.X, 0.3f, 0.95f);
        host.RunFor(4.8f);
        Assert.Equal("Первый", label.Text);

        // This is 5 s from the first phrase's start. Hide clears the text but leaves that phrase's
        // shrink waiting.
        dialog.Hide();
        Assert.Equal("", label.Text);
        dialog.Text = "Второй";
        dialog.Animate();
        host.RunFor(1f);
        // Typed from an empty line: 1 s of the 2.3 s eased typing shows four of its six letters.
        Assert.Equal("Втор", label.PlainText);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);
        // The first phrase's shrink still comes 15 s after its typing, 17.3 s from its start.
        host.RunFor(11f);
        Assert.Equal("Второй", label.Text);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);
        // The clock goes from 17 s to 18.5 s here and passes the first shrink at 17.3 s, which
        // takes the second phrase's bubble with it.
        host.RunFor(1.5f);
        Assert.Equal(0f, dialog.Rect.LocalScale.X, 3);

        // The second phrase's own shrink comes 15 s after its typing too, even over a newer phrase.
        dialog.Text = "Третий";
        dialog.Animate();
        host.RunFor(3f);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);
        // The second phrase began at 5 s, so its shrink is due at 5 + 2.3 + 15 = 22.3 s: the scale
        // is still 1 at 21.5 s and 0 at 23 s.
        host.RunFor(1.5f);
        Assert.Equal(0f, dialog.Rect.LocalScale.X, 3);
        // Lets the third phrase's shrink, due 17.3 s after its start, pass as well, so none is
        // left to disturb the next part.
        host.RunFor(20f);

        // Two at once, as a tutorial scene starts: the second turns the hide off before either ends.
        dialog.Text = "Четвёртый";
        dialog.Animate();
        // The first Animate was called with the hide still on, yet no shrink follows, so the flag
        // counts at a later moment than the call.
        dialog.AutoHide = false;
        dialog.Animate();
        host.RunFor(30f);
        Assert.Equal(1f, dialog.Rect.LocalScale.X, 3);
        Assert.Equal("Четвёртый", label.Text);
    }

    [Fact]
    public void Speech_bubble_says_its_phrases_again_without_allocating()
    {
        var (host, dialog, label) = Bubble();
        using var _ = host;
        string[] phrases = ["Ну че курнем?", "Эй, пацанчик! Сиги есть? А если найду?", "<b>Своя</b> фраза сцены"];

        // Measures one whole phrase, from Hide to the end of typing. The counter covers the
        // calling thread only, so work on other threads is not seen.
        long Say(string phrase)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            dialog.Hide();
            dialog.Text = phrase;
            dialog.Animate();
            host.RunFor(3f);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first round makes the tweens and grows the buffers; phrases 3 s apart leave shrinks waiting.
        foreach (var p in phrases) Say(p);
        // The last waiting shrink is due within 15 s, so the measured round starts with none
        // pending from the warm-up.
        host.RunFor(20f);
        // Each figure is taken inside Say, so what Sum and its delegate allocate falls outside the
        // measurement.
        Assert.Equal(0, phrases.Sum(Say));
        Assert.Equal(phrases[^1], label.Text);
    }

    [Fact]
    public void Disabler_adds_a_group_and_the_last_call_wins()
    {
        var (host, root) = Scene();
        using var _ = host;
        var disabler = root.AddBehaviour<Disabler>();
        // The group is made by the first Disable, so a node that was not disabled has none.
        Assert.Null(root.GetBehaviour<AlphaGroup>());
        disabler.Disable(0.5f);
        var group = root.GetBehaviour<AlphaGroup>()!;
        Assert.Equal((0.5f, false, false), (group.Alpha, group.Interactable, group.BlocksHit));
        Assert.Same(disabler, disabler.Enable());
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksHit));
        // Alpha and input are separate: Disable(1f) keeps the node fully visible and still blocks
        // taps.
        disabler.Disable(1f);
        Assert.Equal((1f, false, false), (group.Alpha, group.Interactable, group.BlocksHit));
        // Three calls share one group; a second one on the node would make the last call's values
        // ambiguous.
        Assert.Single(root.Behaviours.OfType<AlphaGroup>());
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void Rotation_speed_is_per_second_whatever_the_frame_rate(float frame)
    {
        var (host, root) = Scene();
        using var _ = host;
        var spinner = new Node("Spinner", root);
        spinner.AddBehaviour<RotateObject>();
        host.RunFor(1f, frame);
        // 200 is the spinner's default speed in degrees per second: 60 frames of 3.33 and 20
        // frames of 10 add up to the same angle. Precision 0 compares whole degrees and absorbs
        // the rounding of the sums.
        Assert.Equal(200f, spinner.Rect.LocalRotation, 0);
    }

    [Fact]
    public void Rotation_stays_within_one_turn()
    {
        var (host, root) = Scene();
        using var _ = host;
        var spinner = new Node("Spinner", root);
        spinner.AddBehaviour<RotateObject>().rotateSpeed = 360f;
        host.RunFor(2.25f, 1f / 20f);
        // 360 degrees a second for 2.25 s make 810, which is two full turns and 90 degrees.
        Assert.Equal(90f, spinner.Rect.LocalRotation, 0);
    }

    [Theory]
    [InlineData(NetworkStatus.Connected, false)]
    [InlineData(NetworkStatus.WalledGarden, true)]
    [InlineData(NetworkStatus.NoDnsConnection, true)]
    [InlineData(NetworkStatus.PendingCheck, true)]
    public void Offline_notice_shows_for_every_status_but_connected(NetworkStatus status, bool shown)
    {
        var network = new FakeNetwork();
        var (host, root) = Scene(s => s.AddSingleton<INetworkReachability>(network), r =>
        {
            var notice = new Node("Notice", r);
            notice.SetActive(false);
            r.AddBehaviour<NetworkCheckerManager>().notification = notice;
        });
        using var _ = host;
        // A first Connected gives each case the same start, with the notice hidden before the
        // status under test arrives.
        network.Raise(NetworkStatus.Connected);
        network.Raise(status);
        Assert.Equal(shown, root.Find("Notice")!.ActiveSelf);
    }

    /// <summary>
    /// PendingCheck shows no notice when it is found at the start, though the test above shows that
    /// the same status does so when it arrives as a change.
    /// </summary>
    [Theory]
    [InlineData(NetworkStatus.NoDnsConnection, false, true)]
    [InlineData(NetworkStatus.WalledGarden, false, true)]
    [InlineData(NetworkStatus.Connected, true, false)]
    [InlineData(NetworkStatus.PendingCheck, false, false)]
    public void A_rebuilt_scene_shows_the_status_the_checker_already_has(NetworkStatus present, bool noticeBefore, bool shown)
    {
        // The check runs once per process: a scene built later (a restart while offline) hears no change.
        var network = new FakeNetwork();
        // Raised before any scene exists, so no handler hears it and the manager can learn it only
        // from the Status property.
        network.Raise(present);
        var (host, root) = Scene(s => s.AddSingleton<INetworkReachability>(network), r =>
        {
            var notice = new Node("Notice", r);
            notice.SetActive(noticeBefore);
            r.AddBehaviour<NetworkCheckerManager>().notification = notice;
        });
        using var _ = host;
        host.Step();
        Assert.Equal(shown, root.Find("Notice")!.ActiveSelf);
    }

    [Theory]
    [InlineData("Tournament", "event:button_tournament")]
    [InlineData("Upgrades", "event:button_education")]
    [InlineData("Settings", null)]
    public void Popup_button_opens_known_popups_and_reports_two_of_them(string name, string? report)
    {
        var analytics = new RecordingAnalytics();
        var (host, root) = Scene(s => s.AddSingleton<IAnalytics>(analytics));
        using var _ = host;
        // Registration is what makes a popup known; the name "Unknown" below has none.
        host.World.Popups.Register(name, parent => new Node(name + "Content", parent));
        var manager = root.AddBehaviour<Banknotes.Shell.PopupManager>();
        manager.PopupName = name;
        manager.ShowPopup();
        Assert.True(host.World.Popups.IsShowing(name));
        // Settings opens like the others but sends no report, so its list stays empty.
        Assert.Equal(report is null ? Array.Empty<string>() : new[] { report }, analytics.Reports);

        manager.PopupName = "Unknown";
        manager.ShowPopup();
        // An unregistered name is passed over without an exception, and the number of reports
        // stays as it was.
        Assert.Equal(report is null ? 0 : 1, analytics.Reports.Count);
    }

    [Fact]
    public void Popup_button_defaults_to_settings()
    {
        var (host, root) = Scene(s => s.AddSingleton<IAnalytics>(new RecordingAnalytics()));
        using var _ = host;
        Assert.Equal("Settings", root.AddBehaviour<Banknotes.Shell.PopupManager>().PopupName);
    }

    [Fact]
    public void Review_is_asked_once_in_the_third_session_after_85_seconds()
    {
        // The store outlives the hosts, so the session counter carries over from one Session call
        // to the next as it would between launches.
        var store = new MemorySettingsStore();
        var review = new CountingReview();
        void Session(float seconds)
        {
            var (host, root) = Scene(s =>
            {
                s.AddSingleton<ISettingsStore>(store);
                s.AddSingleton<IReviewService>(review);
            }, r => r.AddBehaviour<AndroidReviewManager>());
            using var _ = host;
            host.RunFor(seconds, 0.5f);
        }

        Session(100);
        Assert.Equal(1, store.GetInt("REVIEW_SESSION_NUMBER"));
        Session(100);
        Assert.Equal((0, 0), (review.Requests, review.Launches));
        // The third session, but it ends at 80 s, five seconds before the request is due; the
        // session is counted all the same.
        Session(80);
        Assert.Equal(3, store.GetInt("REVIEW_SESSION_NUMBER"));
        Assert.Equal(0, review.Requests);

        // Winding the counter back to 2 makes the next session the third again, this time long
        // enough to reach 85 s.
        store.SetInt("REVIEW_SESSION_NUMBER", 2);
        Session(90);
        Assert.Equal((1, 1), (review.Requests, review.Launches));
        // The fourth session runs far past 85 s and adds nothing: the number has to be exactly the
        // third.
        Session(200);
        Assert.Equal((1, 1), (review.Requests, review.Launches));
    }

    /// <summary>
    /// Minutes are cut toward zero: an offset of -3:30 gives "-3" and not the "-4" that rounding
    /// down would give, and 5:30 gives "5".
    /// </summary>
    [Theory]
    [InlineData(3, 0, "3")]
    [InlineData(-3, -30, "-3")]
    [InlineData(5, 30, "5")]
    [InlineData(0, 0, "0")]
    [InlineData(-5, 0, "-5")]
    public void Push_registration_sends_the_whole_hours_of_the_offset(int hours, int minutes, string expected) =>
        Assert.Equal(expected, FirebaseManager.TimeZoneHours(new TimeSpan(hours, minutes, 0)));

    [Fact]
    public void Sound_and_music_switches_survive_a_restart()
    {
        // A folder with a unique name keeps parallel or repeated runs from reading each other's
        // settings.
        var path = Path.Combine(Path.GetTempPath(), "banknotes-sound-" + Guid.NewGuid().ToString("N"), "settings.json");
        try
        {
            (HeadlessHost, SoundController) Start()
            {
                // Each start makes a new store over the same path, so the second can know the
                // switches only from what the first wrote to disk.
                var (host, root) = Scene(s => s.AddSingleton<ISettingsStore>(new JsonSettingsStore(path)),
                    r => r.AddBehaviour<SoundController>());
                return (host, root.GetBehaviour<SoundController>()!);
            }

            var (first, sound) = Start();
            using (first)
            {
                var mixer = first.World.Mixer;
                // A fresh install leaves the mixer at its own levels.
                Assert.Equal((MuteState.Unmuted, MuteState.Unmuted), (sound.GetSoundState(), sound.GetMusicState()));
                Assert.Equal(MuteState.Muted, sound.ToggleSoundState());
                Assert.Equal(MuteState.Muted, sound.ToggleMusicState());
                // -80 is the level the mixer has for a muted group.
                Assert.True(mixer.GetFloat(AudioMixer.Fx, out var fx) && fx == -80f);
            }

            var (second, again) = Start();
            using (second)
            {
                var mixer = second.World.Mixer;
                Assert.Equal((MuteState.Muted, MuteState.Muted), (again.GetSoundState(), again.GetMusicState()));
                // The switches are not touched before this check: the stored state alone must have
                // set the levels at start. Fx and Voice follow the sound switch, Music its own.
                foreach (var group in new[] { AudioMixer.Fx, AudioMixer.Voice, AudioMixer.Music })
                    Assert.True(mixer.GetFloat(group, out var level) && level == -80f, group + " muted at start");

                Assert.Equal(MuteState.Unmuted, again.ToggleMusicState());
                // Unmuting restores a level per group, -12 for music and 0 for voice, so one
                // shared value would be wrong.
                Assert.True(mixer.GetFloat(AudioMixer.Music, out var music) && music == -12f);
                Assert.Equal(MuteState.Unmuted, again.ToggleSoundState());
                Assert.True(mixer.GetFloat(AudioMixer.Voice, out var voice) && voice == 0f);
            }

            // A third store reads the file again, which shows that the unmuted state was written
            // and not just held in memory.
            var reread = new JsonSettingsStore(path);
            Assert.Equal((0, 0), (reread.GetInt("is_sound_muted"), reread.GetInt("is_music_muted")));
        }
        finally
        {
            // Runs when an assert fails too, so no settings folder stays behind.
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    [Fact]
    public void Settings_popup_labels_follow_the_stored_switches()
    {
        var (host, root) = Scene(build: r =>
        {
            // The popup's controller works through this SoundController, so the scene needs one
            // before the settings start.
            r.AddBehaviour<SoundController>();
            var popup = new Node("Popup", r);
            var settings = popup.AddBehaviour<SettingsController>();
            settings._soundButton = new Node("Sound", popup).AddBehaviour<Button>();
            settings._musicButton = new Node("Music", popup).AddBehaviour<Button>();
            settings._soundText = new Node("SoundText", popup).AddBehaviour<Label>();
            settings._musicText = new Node("MusicText", popup).AddBehaviour<Label>();
        });
        using var _ = host;
        var controller = root.FindPath("Popup")!.GetBehaviour<SettingsController>()!;
        // The labels are filled at the start from the switches, with no tap so far.
        Assert.Equal(("Звук: Вкл.", "Музыка: Вкл."), (controller._soundText.Text, controller._musicText.Text));
        controller._musicButton.Click();
        Assert.Equal(("Звук: Вкл.", "Музыка: Выкл."), (controller._soundText.Text, controller._musicText.Text));
        controller._soundButton.Click();
        controller._musicButton.Click();
        Assert.Equal(("Звук: Выкл.", "Музыка: Вкл."), (controller._soundText.Text, controller._musicText.Text));
        // The stored number is 1 for muted, the opposite sense of the label's "on".
        Assert.Equal(1, host.Services.GetRequiredService<ISettingsStore>().GetInt("is_sound_muted"));
    }

    [Fact]
    public void Settings_popup_switches_answer_taps_one_after_the_other()
    {
        // The popup is registered by the screen's own code below, so the scene supplies nothing
        // but the sound controller.
        var (host, root) = Scene(build: r => r.AddBehaviour<SoundController>());
        using var _ = host;
        Banknotes.Screens.SettingsPopupScreen.Register(host.World.Popups);
        var popup = host.World.Popups.Get(Banknotes.Screens.SettingsPopupScreen.PopupName)!;
        popup.Show();
        // Gives the popup time to open before its switches are tapped.
        host.RunFor(0.5f);
        var store = host.Services.GetRequiredService<ISettingsStore>();

        void TapSwitch(string row)
        {
            // The tap goes through the host to the node on screen, so anything lying over the
            // switch would make the test fail. The content is looked up anew for each tap.
            host.TapOn(host.World.FindNode("SettingsContent")!.FindPath("Holder/Panel/" + row + "/Switch")!);
            host.RunFor(0.1f);
        }

        TapSwitch("Sound");
        TapSwitch("Music");
        Assert.Equal((1, 1), (store.GetInt("is_sound_muted"), store.GetInt("is_music_muted")));
        var label = host.World.FindNode("SettingsContent")!.FindPath("Holder/Panel/Music/Text")!.GetBehaviour<Label>()!;
        Assert.Equal("Музыка: Выкл.", label.Text);
        // Tapping inside the panel must not close the popup, or the second switch would be out of
        // reach.
        Assert.True(popup.IsShowing);
    }

    [Fact]
    public void Playlist_starts_its_first_clip_a_frame_after_start_and_plays_it_again_when_it_ends()
    {
        var (host, root) = Scene();
        using var _ = host;
        // The silent device times clips by its clock: let it follow the game's.
        var device = (SilentAudioDevice)host.World.AudioDevice;
        device.Clock = () => host.World.Time.TimeAsDouble;
        // 2205 samples at 22050 a second make a clip of 0.1 s, short enough to end several times
        // during the loop below.
        var clip = device.LoadClip("loop", Banknotes.Shell.Audio.WavWriter.Encode(new float[2205], 22050));
        var node = new Node("Music", root);
        var source = node.AddBehaviour<AudioSource>();
        var controller = node.AddBehaviour<SoundController>();
        // The source and the list are set before the first step, because the playlist picks them
        // up when it starts.
        controller.musicSource = source;
        controller.adClips = new List<AudioClip> { clip };
        // Two steps: one for the controller's start and one for the frame it waits before it
        // plays.
        host.Step();
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Same(clip, source.Clip);

        // A 0.1 s clip: after it ends the playlist starts it again within a frame.
        var gaps = 0;
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            // The source is looked at after each step, so a single silent frame between two plays
            // counts as a gap.
            if (!source.IsPlaying) gaps++;
        }
        Assert.Equal(0, gaps);
        Assert.Same(clip, source.Clip);
    }

    /// <summary>
    /// Status is set before the event is raised, so a handler that reads the property sees the new
    /// value. Raise fires for a repeated status as well.
    /// </summary>
    private sealed class FakeNetwork : INetworkReachability
    {
        public NetworkStatus Status { get; private set; }
        public event Action<NetworkStatus>? StatusChanged;
        public void StartCheck() { }
        public void Raise(NetworkStatus s) { Status = s; StatusChanged?.Invoke(s); }
    }

    /// <summary>
    /// The request answers true at once, so whether the launch follows depends on the manager
    /// alone, and the two counters show the steps apart.
    /// </summary>
    private sealed class CountingReview : IReviewService
    {
        public int Requests;
        public int Launches;
        public Task<bool> RequestReviewFlowAsync(CancellationToken cancellationToken = default) { Requests++; return Task.FromResult(true); }
        public Task LaunchReviewFlowAsync(CancellationToken cancellationToken = default) { Launches++; return Task.CompletedTask; }
    }
}
