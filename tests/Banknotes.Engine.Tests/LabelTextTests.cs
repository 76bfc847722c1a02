/*
 * Checks that a `Label` given characters through `SetText` matches one given a string through
 * `Text`, and that repeated changes reuse its buffers. The layout tests compare runs, preferred
 * sizes and draw commands of two labels in one `TestScene`. The allocation tests run warm-up
 * frames first, then read the thread's allocation counter around further frames. The typewriter
 * tests drive `DoText` with a fixed frame time, so the text shown after each step can be worked
 * out by hand.
 */
using System.Numerics;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Tests;

/// <summary>Texts set from characters: the same layout as strings, and no allocation once buffers are grown.</summary>
public class LabelTextTests
{
    /// <summary>
    /// The width is a parameter because it decides where a text wraps; the default leaves 2000
    /// units, while the wrapping cases pass 120 or 260. Font size and alignment are fixed here so
    /// that two labels in one test can differ only in how their text was set.
    /// </summary>
    private static Label NewLabel(TestScene s, float width = 2000)
    {
        var n = s.Add("label");
        n.Rect.Place(Vector2.Zero, Vector2.Zero, new(width, 400), Vector2.Zero);
        var label = n.AddBehaviour<Label>();
        label.FontSize = 40;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>
    /// Each run becomes a boxed tuple, so `Assert.Equal` compares text, position, size and style by
    /// value and a mismatch in any one of them fails.
    /// </summary>
    private static object[] Layout(Label label) =>
        label.Runs.Select(r => (object)(r.Text, r.X, r.Y, r.Width, r.Height, r.FontSize, r.Bold, r.Color)).ToArray();

    public static TheoryData<string, float> Texts => new()
    {
        { "12.35K", 2000 },
        { "Рекорд <color=#f5c542><b>12</b></color> <size=20>$</size> <i>x</i>", 2000 },
        { "Бонус игра 3/10", 2000 },
        // Wrapped lines, spaces at the wrap, a forced line and trailing spaces.
        { "aaaa   aaaa aaaa\nbb  ", 120 },
        { "<b>Ну</b> че <color=red>курнем</color>?\n<size=60>Эй</size>, пацанчик!", 260 },
        // Tags split only by an empty tag pair give one run; an unclosed tag lasts to the end.
        { "a<color=#ffffff></color>b <b>c", 2000 },
        { "", 2000 },
    };

    /// <summary>
    /// Each case runs in its own scene with two labels that share width and style.
    /// </summary>
    [Theory, MemberData(nameof(Texts))]
    public void A_text_set_from_characters_lays_out_and_draws_as_the_same_string(string text, float width)
    {
        using var s = new TestScene();
        var fromString = NewLabel(s, width);
        var fromChars = NewLabel(s, width);
        fromString.Text = text;
        // The buffer first holds a longer text, so stale characters past the new end would show.
        fromChars.SetText("<b>a much longer text than any of the cases</b> xxxxxxxxxxxxxxxxxxxxxxxxxxxxxx".AsSpan());
        // Reading the runs here forces a layout of the longer text, so the next `SetText` has to
        // replace a finished layout and not only a pending one.
        Assert.NotEmpty(fromChars.Runs);
        fromChars.SetText(text.AsSpan());

        Assert.Equal(text, fromChars.Text);
        Assert.True(fromChars.TextSpan.SequenceEqual(text));
        Assert.Equal(Layout(fromString), Layout(fromChars));
        Assert.Equal(fromString.PreferredWidth, fromChars.PreferredWidth);
        Assert.Equal(fromString.PreferredHeight, fromChars.PreferredHeight);
        Assert.Equal(fromString.PlainText, fromChars.PlainText);

        // The characters of each text command are copied into strings before comparing. The labels
        // are drawn in the order they were added and show the same text, so the expected list is
        // one label's runs twice over; the empty text gives no commands at all.
        var texts = s.Host.Draw().Commands.ToArray().Where(c => c.Kind == DrawCommandKind.Text).Select(c => c.Text.ToString()).ToArray();
        var runs = fromString.Runs.Select(r => r.Text).ToArray();
        Assert.Equal(runs.Concat(runs), texts);
    }

    [Fact]
    public void Shrinking_then_growing_a_text_keeps_every_character_and_its_string()
    {
        using var s = new TestScene();
        var label = NewLabel(s);
        // With rich text off, `<b>9</b>` must come back as eight literal characters, so joining
        // the runs can be compared directly with the input.
        label.RichText = false;
        // The lengths go 9, 2, 0, 19, 8: shrinking must not leave old characters behind, empty
        // must work, and 19 exceeds every length before it.
        foreach (var text in new[] { "123456789", "12", "", "1234567890123456789", "<b>9</b>" })
        {
            label.SetText(text.AsSpan());
            Assert.Equal(text, label.Text);
            // Two reads without a change between them must return the same string instance, so
            // reading `Text` repeatedly does not build a new string each time.
            Assert.Same(label.Text, label.Text);
            Assert.Equal(text, string.Concat(label.Runs.Select(r => r.Text)));
        }
        // The string setter after characters, and characters equal to a string's, change nothing further.
        label.Text = "abc";
        Assert.Equal("abc", string.Concat(label.Runs.Select(r => r.Text)));
        label.SetText("abc".AsSpan());
        Assert.Equal("abc", label.Text);
        // Only the last character differs from "abc" and the length is the same, so a change test
        // based on length alone would miss it.
        label.SetText("abd".AsSpan());
        Assert.Equal("abd", label.Runs[0].Text);
        label.Text = "abd";
        Assert.Equal("abd", label.Text);
    }

    [Fact]
    public void A_copied_label_keeps_its_text_set_from_characters_in_a_buffer_of_its_own()
    {
        using var s = new TestScene();
        var label = NewLabel(s);
        label.SetText("150$".AsSpan());
        var copy = Nodes.Node.Instantiate(label.Node, s.Root).GetBehaviour<Label>()!;
        Assert.Equal("150$", copy.Text);
        // The source is changed after the copy was made. If both labels shared one buffer, the
        // copy would now show 151$.
        label.SetText("151$".AsSpan());
        Assert.Equal("150$", copy.Text);
        // `Text` was already read above and may answer from the string made then, so the runs are
        // checked as well.
        Assert.Equal("150$", copy.Runs[0].Text);
    }

    [Fact]
    public void Changing_digits_of_labels_and_drawing_them_allocates_nothing()
    {
        using var s = new TestScene();
        var plain = NewLabel(s);
        var rich = NewLabel(s, 300);
        rich.Text = "<b>0</b> в сек.";
        Span<char> buffer = stackalloc char[64];

        // The span is passed in because a local function cannot capture a local of a ref struct
        // type.
        void Frame(int value, Span<char> buffer)
        {
            value.TryFormat(buffer, out var n);
            plain.SetText(buffer[..n]);
            "<color=#f5c542><b>".AsSpan().CopyTo(buffer);
            // The opening tags take 18 characters (15 for the color tag, 3 for the bold tag), so
            // the digits start at index 18. The closing tags and the suffix take 19. A seven-digit
            // value thus fills 18 + 7 + 19 = 44 of the 64 characters; changing either literal
            // means changing these numbers too.
            value.TryFormat(buffer[18..], out n);
            "</b></color> в сек.".AsSpan().CopyTo(buffer[(18 + n)..]);
            rich.SetText(buffer[..(18 + n + 19)]);
            // Reading `Runs` makes the layout part of the measured work, not only the storing of
            // characters.
            _ = plain.Runs;
            _ = rich.Runs;
            s.Host.Draw();
        }

        // Twenty warm-up frames let buffers grow before measuring. Their values have seven digits
        // like the measured ones, so the measured frames need no longer buffer.
        for (int i = 0; i < 20; i++) Frame(1_000_000 + i, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(1_000_100 + i * 7, buffer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The last measured value is 1,000,100 + 199 × 7 = 1,001,493, which shows that the frames
        // really updated the labels.
        Assert.Equal("1001493", plain.Runs[0].Text);
        Assert.Equal(new[] { "1001493", " в сек." }, rich.Runs.Select(r => r.Text));
        Assert.True(rich.Runs[0].Bold);
    }

    [Fact]
    public void A_kept_typewriter_typing_again_allocates_nothing()
    {
        using var s = new TestScene(frameSeconds: 0.02f);
        var label = NewLabel(s, 600);
        label.Text = "Старый текст";
        string[] phrases =
        [
            "<b>Ну</b> че <color=#ff0000>курнем</color>?",
            "<b>Эй</b>, <color=#ff0000>пацанчик</color>! Сиги есть?",
            "<b>Дуй</b> в <color=#ff0000>трубу</color>, если че",
        ];
        // This one tween is kept and restarted for every phrase, since creating a new one would
        // itself allocate.
        var typing = label.DoText(phrases[0], 1f).SetEase(Ease.OutSine);
        // Collects the distinct texts seen while typing, to prove that the phrases appear
        // gradually and not in one jump.
        var steps = new HashSet<string>();

        long TypeAll(bool watch)
        {
            long allocated = 0;
            foreach (var phrase in phrases)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                typing.ChangeEndValue(phrase).Restart();
                // 55 steps of 0.02 s make 1.1 s, a little more than the one-second tween, so the
                // phrase is complete when it is checked below.
                for (int i = 0; i < 55; i++)
                {
                    s.Host.Step();
                    _ = label.Runs;
                    // The sum is taken before `Text` is read and the counter is read again
                    // afterwards, so the strings and set entries made for watching are not
                    // counted.
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    if (watch) steps.Add(label.Text);
                    before = GC.GetAllocatedBytesForCurrentThread();
                }
                Assert.Equal(phrase, label.Text);
            }
            return allocated;
        }

        // The first round grows the buffers to the longest phrase over the longest old text.
        TypeAll(watch: false);
        Assert.Equal(0, TypeAll(watch: false));
        TypeAll(watch: true);
        // The phrases have 13, 24 and 20 visible characters, 57 together, so more than 30 distinct
        // texts leaves room for frames that show the same one.
        Assert.True(steps.Count > 30);
    }

    /// <summary>
    /// Each row holds the old text, whether tags are parsed, and the distinct texts expected in
    /// order. With n characters typed, the old text continues from its own index n: after two, "ab"
    /// is followed by the "z" of "xyz".
    /// </summary>
    public static TheoryData<string, bool, string[]> TypedSteps => new()
    {
        // The old text's plain characters stay after the typed ones; every tag of the new text is kept.
        { "xyz", true, ["<b></b>xyz", "<b>a</b>yz", "<b>ab</b>z", "<b>ab</b>c"] },
        { "<color=red>xy</color>", true, ["<b></b>xy", "<b>a</b>y", "<b>ab</b>", "<b>ab</b>c"] },
        // Without rich text the tags are letters like any other.
        { "0123456789", false, ["<123456789", "<b23456789", "<b>a456789", "<b>ab56789", "<b>ab<6789", "<b>ab</b89", "<b>ab</b>9", "<b>ab</b>c"] },
    };

    [Theory, MemberData(nameof(TypedSteps))]
    public void Typewriter_steps_show_the_new_text_over_the_old(string old, bool rich, string[] steps)
    {
        // One second at 0.125 s a frame gives eight steps. Without rich text the ten characters
        // reach 1.25, 2.5, 3.75, 5, 6.25, 7.5, 8.75 and 10, shown as 1, 2, 4, 5, 6, 8, 9 and 10;
        // the count is rounded, and both halves land on the even number.
        using var s = new TestScene(frameSeconds: 0.125f);
        var label = NewLabel(s);
        label.Text = old;
        label.DoText("<b>ab</b>c", 1f, rich).SetEase(Ease.Linear);
        var seen = new List<string>();
        // Ten frames are two more than the tween needs, so a text that changed after the end would
        // add an unexpected entry.
        for (int i = 0; i < 10; i++)
        {
            s.Host.Step();
            // Repeats are dropped: with three visible characters, several of the eight steps round
            // to the same count.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        Assert.Equal(steps, seen);
    }
}
