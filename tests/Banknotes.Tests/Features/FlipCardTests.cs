/*
 * Checks how FlipCard turns a card, on a headless host whose scene holds one card with a front and
 * a back node. The Card helper builds it; the tests call Flip, advance the host and read the state
 * and rotations, where 0 is face-on and 90 is edge-on.
 */
using Banknotes.Engine.Hosting;
using Banknotes.Engine.Nodes;
using Banknotes.Features;

namespace Banknotes.Tests.Features;

public class FlipCardTests
{
    /// <summary>
    /// The fields are set while the scene is built, before the first Step, so the card starts with
    /// its sides, time and state in place. The caller owns the returned host and disposes it.
    /// </summary>
    private static (HeadlessHost Host, FlipCard Card) Card(float time, CardState state = CardState.Front)
    {
        var host = new HeadlessHost();
        FlipCard? card = null;
        host.World.Scenes.Register("Cards", scene =>
        {
            var node = new Node("Card", scene.Root);
            card = node.AddBehaviour<FlipCard>();
            card.mFront = new Node("Front", node);
            card.mBack = new Node("Back", node);
            card.mTime = time;
            card.mCardState = state;
        });
        host.World.Scenes.LoadNow("Cards");
        host.Step();
        return (host, card!);
    }

    [Fact]
    public void A_flip_turns_the_front_away_then_the_back_in_and_a_second_call_meanwhile_is_dropped()
    {
        var (host, card) = Card(0.5f);
        using var _ = host;
        Assert.Equal(0f, card.mFront!.Rect.RotationY);
        Assert.Equal(90f, card.mBack!.Rect.RotationY);

        // The second call comes at 0.25 s, halfway through the front's 0.5 s turn.
        card.Flip();
        host.RunFor(0.25f);
        card.Flip();
        Assert.True(card.IsFlipping);
        Assert.Equal(CardState.Front, card.mCardState);
        Assert.True(card.mFront.Rect.LocalScale.X > 1f);

        // Reaches 0.55 s, just past the first turn, when the state has changed; the rotations are
        // read at 1.15 s, after the back's turn too.
        host.RunFor(0.3f);
        Assert.Equal(CardState.Back, card.mCardState);
        Assert.False(card.IsFlipping);
        host.RunFor(0.6f);
        Assert.Equal(90f, card.mFront.Rect.RotationY, 1);
        Assert.Equal(0f, card.mBack.Rect.RotationY, 1);
        Assert.Equal(1f, card.mBack.Rect.LocalScale.X, 3);

        // The dropped call left nothing queued: the card stays on its back.
        host.RunFor(1.5f);
        Assert.Equal(CardState.Back, card.mCardState);
        card.Flip();
        host.RunFor(1.2f);
        Assert.Equal(CardState.Front, card.mCardState);
        Assert.Equal(0f, card.mFront.Rect.RotationY, 1);
    }

    [Fact]
    public void A_card_made_on_its_back_shows_the_back_from_the_first_frame_and_a_zero_time_flip_waits_one_frame()
    {
        var (host, card) = Card(0f, CardState.Back);
        using var _ = host;
        Assert.Equal(90f, card.mFront!.Rect.RotationY);
        Assert.Equal(0f, card.mBack!.Rect.RotationY);

        // Even with zero time the call itself changes nothing: the first step switches the state
        // and the second completes the rotations.
        card.Flip();
        Assert.Equal(CardState.Back, card.mCardState);
        host.Step();
        Assert.Equal(CardState.Front, card.mCardState);
        host.Step();
        Assert.Equal(0f, card.mFront.Rect.RotationY, 1);
        Assert.Equal(90f, card.mBack.Rect.RotationY, 1);
    }
}
