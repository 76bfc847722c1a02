namespace Banknotes.Features;

/// <summary>
/// The bonus deck: every item dealt as many times as its card count, then shuffled. A card knows
/// the position of its item, so the item's picture is found by position, never by id: a repeated
/// id in an answer neither stops the deal nor gives one item another item's picture.
/// </summary>
public static class BonusDeck
{
    /// <summary>
    /// Deals <paramref name="items"/> in order, each <paramref name="cardsCount"/> times (none when
    /// zero or less), then shuffles: each card draws one non-negative 31-bit key from
    /// <paramref name="random"/> in deck order and the deck is sorted by key, stable.
    /// Returns the item positions of the shuffled cards.
    /// </summary>
    public static int[] Deal<T>(IReadOnlyList<T> items, Func<T, int> cardsCount, Random random)
    {
        var deck = new List<int>();
        for (var i = 0; i < items.Count; i++)
        {
            var count = cardsCount(items[i]);
            for (var c = 0; c < count; c++)
                deck.Add(i);
        }

        var keys = new int[deck.Count];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = random.Next();

        // OrderBy is a stable sort: equal keys keep deck order.
        return Enumerable.Range(0, deck.Count).OrderBy(i => keys[i]).Select(i => deck[i]).ToArray();
    }

    /// <summary>A generator seeded from the clock, as each deal uses.</summary>
    public static Random ClockSeeded() => new(unchecked((int)DateTime.UtcNow.Ticks));
}
