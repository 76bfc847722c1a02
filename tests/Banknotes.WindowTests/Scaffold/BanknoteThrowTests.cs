/*
 * Checks the swipe on the scaffold scene's banknote without a window, by stepping a HeadlessHost
 * through simulated time. Start builds the scene and hands back the host and the note; each test
 * records the note's home position, drags from NoteCentre, lets time run and compares. A long
 * upward pull must throw the note and bring it back, while a short or downward one must only
 * spring home.
 */
using System.Numerics;
using Banknotes.Desktop.Scaffold;
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

using Banknotes.WindowTests.Support;

namespace Banknotes.WindowTests.Scaffold;

[Collection(NativeInProcessCollection.Name)]
public class BanknoteThrowTests
{
    /// <summary>
    /// The press point for each drag, in canvas units; it must lie on the resting note or the drags
    /// miss it.
    /// </summary>
    private static readonly Vector2 NoteCentre = new(540, 1605);

    /// <summary>
    /// The scene is registered before it is loaded, and one step runs before the note is looked up.
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Node Note) Start()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register(ScaffoldScene.Name, ScaffoldScene.Build);
        host.World.Scenes.LoadNow(ScaffoldScene.Name);
        host.Step();
        var note = host.World.FindNode("Banknote") ?? throw new InvalidOperationException("no banknote");
        return (host, note);
    }

    [Fact]
    public void SwipeUp_ThrowsTheNoteOffTheTop_ThenAFreshOneReturnsHome()
    {
        var (host, note) = Start();
        using var _ = host;
        var home = note.Rect.AnchoredPosition;

        host.Drag(NoteCentre, NoteCentre - new Vector2(0, 300));
        host.RunFor(0.3f);
        // The finger moved only 300 units, so a rise of more than 600 shows that the note flew on
        // by itself.
        Assert.True(note.Rect.AnchoredPosition.Y < home.Y - 600, $"flying up: {note.Rect.AnchoredPosition}");
        Assert.True(note.GetBehaviour<Image>()!.Color.A < 0.5f, "fading while it flies");

        // By now 0.9 seconds have run since the drag, and position, opacity and scale must all be
        // back at their resting values.
        host.RunFor(0.6f);
        Assert.Equal(home, note.Rect.AnchoredPosition);
        Assert.Equal(1f, note.GetBehaviour<Image>()!.Color.A, 3);
        Assert.Equal(Vector2.One, note.Rect.LocalScale);
    }

    [Theory]
    [InlineData(60f)]    // too short a pull
    [InlineData(-200f)]  // a pull downwards
    public void ShortOrDownwardPull_SpringsBackHome(float up)
    {
        var (host, note) = Start();
        using var _ = host;
        var home = note.Rect.AnchoredPosition;

        // A positive value pulls up, to y = 1605 - 60 = 1545; -200 pulls down, to 1805.
        host.Drag(NoteCentre, NoteCentre - new Vector2(0, up));
        host.RunFor(0.5f);
        // Compared to two decimals, where the thrown note has to match its home exactly.
        Assert.Equal(home.X, note.Rect.AnchoredPosition.X, 2);
        Assert.Equal(home.Y, note.Rect.AnchoredPosition.Y, 2);
        Assert.Equal(1f, note.GetBehaviour<Image>()!.Color.A, 3);
    }

    [Fact]
    public void SwipeDuringTheFlight_DoesNotThrowTwice()
    {
        var (host, note) = Start();
        using var _ = host;
        var home = note.Rect.AnchoredPosition;
        host.Drag(NoteCentre, NoteCentre - new Vector2(0, 300));
        // The note is now above the finger; a second swipe at its old place hits nothing or is ignored.
        host.Drag(NoteCentre, NoteCentre - new Vector2(0, 300));
        // No time is run between the two drags, so the second one starts while the first throw is
        // still under way.
        host.RunFor(1f);
        Assert.Equal(home, note.Rect.AnchoredPosition);
        Assert.Equal(Vector2.One, note.Rect.LocalScale);
    }
}
