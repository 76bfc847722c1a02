using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Tests;

/// <summary>
/// The places and the top list of a running tournament against a plain sort of every participant: higher
/// record first, on a tie the earlier record, then the lower id; bots among the players.
/// </summary>
public class StandingsTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Everyone as of <paramref name="now"/>, sorted here from scratch.</summary>
    private static List<(int Id, ulong Score, DateTimeOffset At)> PlainSort(TournamentState t, DateTimeOffset now)
    {
        var at = now < t.End ? now : t.End;
        var seconds = Math.Max(0, (at - t.Start).TotalSeconds);
        var all = GameRules.Bots.Select(b => (b.UserId, (ulong)(b.ScorePerSecond * seconds), at))
            .Concat(t.Players.Values.Select(p => (p.UserId, p.Record, p.RecordDate)))
            .ToList();
        all.Sort((a, b) => a.Item2 != b.Item2 ? b.Item2.CompareTo(a.Item2)
            : a.Item3 != b.Item3 ? a.Item3.CompareTo(b.Item3)
            : a.Item1.CompareTo(b.Item1));
        return all;
    }

    private static void AssertStandings(TournamentState t, DateTimeOffset now, string when)
    {
        var expected = PlainSort(t, now);
        foreach (var entry in t.Players.Values)
            Assert.True(expected.FindIndex(e => e.Id == entry.UserId) + 1 == t.PlaceOf(entry, now),
                $"{when}: place of {entry.UserId} ({entry.Record} at {entry.RecordDate:HH:mm:ss})");
        var ranking = t.Ranking(now);
        Assert.Equal(expected.Select(e => e.Id), ranking.Select(s => s.UserId));
        Assert.Equal(expected.Select(e => e.Score), ranking.Select(s => s.Score));
        foreach (var limit in new[] { 1, 4, 11, 100 })
            Assert.Equal(expected.Take(limit).Select(e => e.Id), t.Top(now, limit).Select(s => s.UserId));
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 40)]
    [InlineData(3, 1)]
    public void Places_and_the_top_match_a_plain_sort_as_scores_change(int seed, int players)
    {
        var random = new Random(seed);
        var t = new TournamentState(1, Start, Start.AddDays(1));
        // Few distinct scores and moments: ties on the score, on the moment and on both.
        DateTimeOffset Moment() => Start.AddSeconds(random.Next(0, 20) * 30);
        for (var i = 0; i < players; i++)
        {
            var at = Moment();
            t.Add(TournamentEntry.FromRecord(new EntryRecord(1, 1001 + random.Next(0, players * 2), "p" + i,
                0, DateOnly.FromDateTime(at.UtcDateTime), (ulong)random.Next(0, 8) * 50, at)));
        }
        var now = Start.AddMinutes(10);
        AssertStandings(t, now, "as read");

        var entries = t.Players.Values.ToList();
        for (var step = 0; step < 2000; step++)
        {
            // Mostly the same few steps of time, so that records reached at one moment tie.
            if (random.Next(0, 4) == 0) now = now.AddSeconds(random.Next(0, 3) * 15);
            var entry = entries[random.Next(0, entries.Count)];
            t.AddScore(entry, (ulong)random.Next(0, 4) * 25, now);
            if (random.Next(0, 8) == 0)
            {
                var joined = new TournamentEntry(1001 + players * 2 + step, "new" + step, now);
                t.Add(joined);
                entries.Add(joined);
            }
            if (step % 97 == 0) AssertStandings(t, now, $"step {step}");
        }
        // Days change too: today's score starts again, the record stays.
        now = now.AddDays(1).AddHours(-now.Hour);
        foreach (var entry in entries.Take(entries.Count / 2)) t.AddScore(entry, (ulong)random.Next(0, 3) * 50, now);
        AssertStandings(t, now, "next day");
        // After the end the bots stand still.
        AssertStandings(t, t.End.AddHours(3), "after the end");
    }

    [Fact]
    public void An_entry_read_twice_is_kept_once()
    {
        var t = new TournamentState(1, Start, Start.AddDays(1));
        t.Add(TournamentEntry.FromRecord(new EntryRecord(1, 1001, "a", 0, DateOnly.FromDateTime(Start.UtcDateTime), 500, Start)));
        t.Add(TournamentEntry.FromRecord(new EntryRecord(1, 1001, "a", 0, DateOnly.FromDateTime(Start.UtcDateTime), 700, Start)));
        Assert.Single(t.Players);
        Assert.Equal(GameRules.Bots.Count + 1, t.Ranking(Start).Count);
        AssertStandings(t, Start, "read twice");
    }
}
