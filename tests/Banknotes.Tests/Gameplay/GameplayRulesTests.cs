/*
 * Fixes the pure rules behind the main game with tables of inputs and expected results, without a
 * host, clock or server. They cover which line the guide says at a swipe count, how swipes are
 * counted for reports, when a drag becomes a throw, how score and counts are clamped, and how time
 * left and scene progress are shown. Most rules are static functions; SwipeReport and ThrowGesture
 * keep state between calls, so their tests depend on the order of the calls.
 */
using System.Numerics;
using Banknotes.Gameplay;

namespace Banknotes.Tests.Gameplay;

public class GuidePhrasesTests
{
    /// <summary>
    /// Counts 30, 70 and 110 pick phrase 1, 2 or 3 of scenes 1 to 3, and the sound is named after
    /// both numbers: swipe 70 in scene 3 gives scene3_phrase2. The match is exact, so 29 and 31
    /// give nothing, and 300 does not repeat the phrase of 150. The scene's own phrase has no
    /// sound.
    /// </summary>
    public static TheoryData<int, int, string?, PhraseActionKind, string, string?> Cases => new()
    {
        { 30, 1, "game-scene", PhraseActionKind.GuidePhrase, "Ну че курнем?", "scene1_phrase1" },
        { 70, 1, "game-scene", PhraseActionKind.GuidePhrase, "Эй, пацанчик! Сиги есть? А если найду?", "scene1_phrase2" },
        { 110, 1, "game-scene", PhraseActionKind.GuidePhrase, "В зубы дай чтоб дым пошел", "scene1_phrase3" },
        { 110, 2, "game-scene", PhraseActionKind.GuidePhrase, "Наберешь меня", "scene2_phrase3" },
        { 70, 3, "game-scene", PhraseActionKind.GuidePhrase, "На перо посажу!", "scene3_phrase2" },
        { 150, 1, "game-scene", PhraseActionKind.ScenePhrase, "own phrase", null },
        // Scenes of number 4 and above, of another type, or below 1 only get the 150th-swipe phrase.
        { 150, 7, "game-scene", PhraseActionKind.ScenePhrase, "own phrase", null },
        { 30, 4, "game-scene", PhraseActionKind.None, "", null },
        { 30, 0, "game-scene", PhraseActionKind.None, "", null },
        { 70, -2, "game-scene", PhraseActionKind.None, "", null },
        { 30, 1, "tutorial-scene", PhraseActionKind.None, "", null },
        { 30, 1, null, PhraseActionKind.None, "", null },
        { 150, 1, "tutorial-scene", PhraseActionKind.ScenePhrase, "own phrase", null },
        { 29, 1, "game-scene", PhraseActionKind.None, "", null },
        { 31, 1, "game-scene", PhraseActionKind.None, "", null },
        { 300, 1, "game-scene", PhraseActionKind.None, "", null },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Swipe_count_picks_the_line(int counter, int number, string? type, PhraseActionKind kind, string text, string? voice)
    {
        var action = GuidePhrases.ForSwipe(counter, number, type, "own phrase");
        Assert.Equal(kind, action.Kind);
        Assert.Equal(text, action.Text);
        Assert.Equal(voice, action.VoiceName);
    }

    [Fact]
    public void A_voiced_line_names_its_sound_without_formatting_each_time()
    {
        // The first call may build the names; only the second is measured. Getting the same string
        // instance back shows that the name is stored rather than formatted again.
        var first = GuidePhrases.ForSwipe(70, 2, "game-scene", null);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = GuidePhrases.ForSwipe(70, 2, "game-scene", null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first.VoiceName, again.VoiceName);
        Assert.Equal(GuidePhrases.VoiceName(2, 2), again.VoiceName);
    }

    [Fact]
    public void Scene_phrase_without_text_shows_empty()
    {
        // A null phrase becomes an empty string, so the caller can show Text without a null check.
        Assert.Equal("", GuidePhrases.ForSwipe(150, 1, "game-scene", null).Text);
    }

    [Fact]
    public void Every_voiced_line_is_listed_once()
    {
        var names = GuidePhrases.AllVoiced().Select(v => v.VoiceName).OrderBy(n => n).ToArray();
        // Three scenes with three phrases each give nine different names.
        Assert.Equal(9, names.Distinct().Count());
        Assert.Contains("scene3_phrase3", names);
    }
}

/// <summary>
/// Take hands over the count as text and sets it back to zero, so each swipe is reported once.
/// </summary>
public class SwipeReportTests
{
    [Fact]
    public void Reports_then_resets_and_sends_zero_when_idle()
    {
        var report = new SwipeReport();
        for (var i = 0; i < 4; i++) report.Count();
        // An idle report is "0", not null; null is kept for the paused state.
        Assert.Equal("4", report.Take());
        Assert.Equal("0", report.Take());
    }

    [Fact]
    public void Paused_report_keeps_the_count_and_regained_focus_drops_it()
    {
        var report = new SwipeReport();
        for (var i = 0; i < 7; i++) report.Count();
        report.OnFocus(false);
        // While focus is lost Take returns null and leaves the seven swipes pending. Regaining
        // focus clears them, so the next report is 2 and not 9.
        Assert.Null(report.Take());
        Assert.Equal(7, report.Pending);
        report.OnFocus(true);
        report.Count();
        report.Count();
        Assert.Equal("2", report.Take());
    }
}

public class ThrowGestureTests
{
    // Canvas y grows downward: an upward movement has a negative y.
    public static TheoryData<float[], bool[]> Drags => new()
    {
        // Exactly 5 up does not throw; the next upward movement does.
        { new[] { -2f, -3f, -0.5f }, new[] { false, false, true } },
        // 3 down then 7 up sums to 4 up.
        { new[] { 3f, -7f }, new[] { false, false } },
        { new[] { -5.01f }, new[] { true } },
        { new[] { 10f, -14f, -2f }, new[] { false, false, true } },
    };

    /// <summary>
    /// The sum is signed, so moving down has to be made up first: 10 down and 14 up leave 4 up, and
    /// 2 more make 6, which throws.
    /// </summary>
    [Theory, MemberData(nameof(Drags))]
    public void Upward_sum_must_pass_the_threshold(float[] ys, bool[] expected)
    {
        // One gesture receives the whole list in order, because each answer depends on the
        // movements before it.
        var gesture = new ThrowGesture();
        Assert.Equal(expected, ys.Select(y => gesture.Add(new Vector2(0, y))).ToArray());
    }

    [Fact]
    public void Sideways_drag_never_throws_and_keeps_its_x()
    {
        var gesture = new ThrowGesture();
        // Only the vertical sum decides a throw, but x is still added up: 100 moves of 40 make
        // 4000.
        for (var i = 0; i < 100; i++) Assert.False(gesture.Add(new Vector2(40, 0)));
        Assert.Equal(4000, gesture.DragDelta.X);
    }
}

public class ProgressRulesTests
{
    /// <summary>
    /// The score is unsigned and the income signed, so the result is held at both ends: MaxValue -
    /// 1 plus 5 stays at MaxValue. int.MinValue is included because it has no positive counterpart
    /// in an int, so simply negating it would overflow.
    /// </summary>
    public static TheoryData<ulong, int, ulong> Incomes => new()
    {
        { 1000, 25, 1025 },
        { 1000, 0, 1000 },
        { 1000, -25, 975 },
        // A negative income larger than the score stops at zero instead of wrapping around.
        { 10, -25, 0 },
        { 0, int.MinValue, 0 },
        { ulong.MaxValue - 1, 5, ulong.MaxValue },
    };

    [Theory, MemberData(nameof(Incomes))]
    public void Income_is_added_as_a_signed_amount(ulong score, int income, ulong expected)
    {
        Assert.Equal(expected, ProgressRules.AddIncome(score, income));
    }

    /// <summary>
    /// The record is the larger of the two values, so a poor day never lowers it.
    /// </summary>
    [Theory]
    [InlineData(1010UL, 1025UL, 1025UL)]
    [InlineData(5000UL, 1025UL, 5000UL)]
    public void Record_follows_todays_score_upward_only(ulong record, ulong today, ulong expected)
    {
        Assert.Equal(expected, ProgressRules.Record(record, today));
    }

    /// <summary>
    /// A local step adds one only while the result stays below the requirement: 98 of 100 becomes
    /// 99, and 99 stays. A count already at or past the requirement is returned unchanged. With
    /// int.MinValue as the requirement, a plain required - 1 would wrap to a huge number and turn 5
    /// into 6.
    /// </summary>
    [Theory]
    [InlineData(98, 100, 99)]
    [InlineData(99, 100, 99)]
    [InlineData(148, 150, 149)]
    [InlineData(149, 150, 149)]
    [InlineData(150, 150, 150)]
    [InlineData(170, 150, 170)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, 2, 1)]
    [InlineData(5, int.MinValue, 5)]
    [InlineData(9997, 9999, 9998)]
    public void Local_steps_stop_one_short_of_the_requirement(int count, int required, int expected)
    {
        Assert.Equal(expected, ProgressRules.StepShortOf(count, required));
    }
}

public class TimeLeftTextTests
{
    /// <summary>
    /// Parts of a second are cut off, not rounded, so 23:59:59.999 does not become a full day. Days
    /// have at least two digits and grow when needed, as in 123.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, 4, 0, "01.02:03:04")]
    [InlineData(0, 2, 3, 4, 900, "02:03:04")]
    [InlineData(1, 2, 0, 0, 0, "01.02:00:00")]
    [InlineData(0, 23, 59, 59, 999, "23:59:59")]
    [InlineData(0, 0, 0, 0, 400, "00:00:00")]
    [InlineData(12, 0, 0, 1, 0, "12.00:00:01")]
    [InlineData(123, 0, 0, 0, 0, "123.00:00:00")]
    public void Formats_days_only_from_one_day_up(int d, int h, int m, int s, int ms, string expected)
    {
        Assert.Equal(expected, TimeLeftText.Format(new TimeSpan(d, h, m, s, ms)));
    }
}

public class SceneProgressViewTests
{
    /// <summary>
    /// Below the requirement the bar shows the fraction, 12 / 150 = 0.08, next to the label. From
    /// the requirement on the label is empty, the button appears and the bar stays at 1, even for
    /// 170 of 150.
    /// </summary>
    public static TheoryData<int, int, float, string, bool> States => new()
    {
        { 12, 150, 0.08f, "Цветы 12/150", false },
        { 0, 150, 0f, "Цветы 0/150", false },
        { 149, 150, 149f / 150f, "Цветы 149/150", false },
        { 150, 150, 1f, "", true },
        { 170, 150, 1f, "", true },
        // A requirement of zero is met at once and never divides by zero.
        { 0, 0, 1f, "", true },
        { 3, 9999, 3f / 9999f, "Цветы 3/9999", false },
    };

    [Theory, MemberData(nameof(States))]
    public void Count_maps_to_bar_label_and_button(int p, int r, float fill, string label, bool button)
    {
        var view = SceneProgressView.For(p, r, "Цветы");
        // The fill is a float quotient, so it is compared to five decimals.
        Assert.Equal(fill, view.Fill, 5);
        Assert.Equal(label, view.GiftName);
        Assert.Equal(button, view.ButtonShown);
        // Dividing zero by zero as floats gives NaN without throwing, so the bar value is checked
        // directly.
        Assert.True(float.IsFinite(view.Fill));
    }

    /// <summary>
    /// The caption comes with its size: the longer restart text gets 34 instead of 42.
    /// </summary>
    [Theory]
    [InlineData(false, "Подарить", 42)]
    [InlineData(true, "Начать заново", 34)]
    public void Caption_depends_on_the_last_scene(bool last, string text, int size)
    {
        Assert.Equal((text, size), SceneProgressView.ButtonCaption(last));
    }
}
