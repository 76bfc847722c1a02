/*
 * Checks the bonus game's rules as plain calls, with no world, popup or backend. BonusDeck.Deal
 * turns card counts into a shuffled array of item positions, BonusProgressRules.Compute gives the
 * bar's fill and label, and BonusButtonLogic decides when the button shows and opens the popup.
 * FixedRandom scripts the keys that Deal draws, so an exact order can be asserted.
 */
using Banknotes.Features;

namespace Banknotes.Tests.Features;

public class BonusRulesTests
{
    private sealed record Item(string Id, int CardsCount);

    [Fact]
    public void Deal_gives_each_item_its_card_count_and_keeps_item_positions()
    {
        // Zero and negative counts both deal nothing, so the deck has 2 + 3 = 5 cards.
        var items = new[] { new Item("a", 2), new Item("b", 0), new Item("c", 3), new Item("d", -1) };
        var cards = BonusDeck.Deal(items, i => i.CardsCount, new Random(7));

        Assert.Equal(5, cards.Length);
        Assert.Equal(2, cards.Count(i => i == 0));
        Assert.Equal(3, cards.Count(i => i == 2));
        Assert.DoesNotContain(1, cards);
        Assert.DoesNotContain(3, cards);
    }

    [Fact]
    public void Deal_sorts_by_keys_drawn_in_deck_order_and_keeps_ties_in_deck_order()
    {
        var items = new[] { new Item("a", 2), new Item("b", 2) };
        // Keys drawn in deck order a, a, b, b: 5, 1, 5, 0 -> b(0) a(1) a(5) b(5).
        var cards = BonusDeck.Deal(items, i => i.CardsCount, new FixedRandom(5, 1, 5, 0));
        // The two cards with key 5 tie, and a stays ahead of b because it came first in the deck;
        // an unstable sort could swap them.
        Assert.Equal(new[] { 1, 0, 0, 1 }, cards);
    }

    [Fact]
    public void Deal_of_repeated_ids_still_deals_every_item_by_position()
    {
        // The records are equal by value, so finding a card's item by equality or id would give
        // position 0 twice.
        var items = new[] { new Item("x", 1), new Item("x", 1) };
        var cards = BonusDeck.Deal(items, i => i.CardsCount, new FixedRandom(0, 1));
        Assert.Equal(new[] { 0, 1 }, cards);
    }

    [Fact]
    public void Deal_of_nothing_is_empty()
    {
        Assert.Empty(BonusDeck.Deal(Array.Empty<Item>(), i => i.CardsCount, new Random(1)));
    }

    /// <summary>
    /// A count above the threshold is capped in both results: 12 of 10 fills the bar to 1 and reads
    /// 10/10.
    /// </summary>
    public static TheoryData<int, int, float, string> Progress => new()
    {
        { 3, 10, 0.3f, "Бонус игра 3/10" },
        { 12, 10, 1f, "Бонус игра 10/10" },
        { 0, 10, 0f, "Бонус игра 0/10" },
        { 10, 10, 1f, "Бонус игра 10/10" },
        // No threshold: an empty bar, not a division by zero.
        { 0, 0, 0f, "Бонус игра 0/0" },
        { 5, 0, 0f, "Бонус игра 0/0" },
    };

    [Theory, MemberData(nameof(Progress))]
    public void Progress_fill_and_label(int count, int required, float fill, string text)
    {
        var (f, t) = BonusProgressRules.Compute(count, required);
        Assert.Equal(fill, f, 4);
        Assert.False(float.IsNaN(f));
        Assert.Equal(text, t);
    }

    [Fact]
    public void Button_opens_the_popup_on_every_other_arrival_at_the_threshold()
    {
        var logic = new BonusButtonLogic();
        // One instance handles the whole sequence, because each answer depends on the counts
        // before it.
        var seen = new[] { 0, 9, 10, 0, 10, 10, 12, 0, 10 }.Select(c => logic.Handle(c, 10)).ToArray();
        Assert.Equal(new[]
        {
            BonusButtonAction.None,             // 0 is the count last handled at start
            BonusButtonAction.Hide,
            BonusButtonAction.ShowAndOpenPopup, // first arrival
            BonusButtonAction.Hide,
            BonusButtonAction.Show,             // second arrival: no popup
            BonusButtonAction.None,             // same count again
            BonusButtonAction.None,             // above the threshold
            BonusButtonAction.Hide,
            BonusButtonAction.ShowAndOpenPopup, // third arrival
        }, seen);
    }

    /// <summary>
    /// Only the parameterless Next is scripted, so Deal must draw its keys with it. Drawing more
    /// keys than were given throws.
    /// </summary>
    private sealed class FixedRandom(params int[] values) : Random
    {
        private int _next;
        public override int Next() => values[_next++];
    }
}
