namespace Banknotes.LocalBackend.Game;

/// <summary>The running tournament; guarded by the world's tournament lock.</summary>
internal sealed class TournamentState(int id, DateTimeOffset start, DateTimeOffset end)
{
    public int Id { get; } = id;
    public DateTimeOffset Start { get; } = start;
    public DateTimeOffset End { get; } = end;
    public string Name => GameRules.TournamentName(Id);
    public Dictionary<int, TournamentEntry> Players { get; } = new();

    /// <summary>Every participant (bots and players) as of <paramref name="now"/>, best first.</summary>
    public List<Standing> Ranking(DateTimeOffset now)
    {
        var list = new List<Standing>(Players.Count + GameRules.Bots.Count);
        foreach (var bot in GameRules.Bots) list.Add(BotStanding(bot, now));
        foreach (var p in Players.Values) list.Add(new Standing(p.UserId, p.Name, p.Record, p.RecordDate));
        list.Sort(Standing.BestFirst);
        return list;
    }

    /// <summary>Place of one player, counted without sorting: 1 + everyone ranked above.</summary>
    public int PlaceOf(TournamentEntry entry, DateTimeOffset now)
    {
        var me = new Standing(entry.UserId, entry.Name, entry.Record, entry.RecordDate);
        var place = 1;
        var (botsAt, seconds) = BotClock(now);
        foreach (var bot in GameRules.Bots)
            if (Standing.Compare(BotScore(bot, seconds), botsAt, bot.UserId, me) < 0) place++;
        // Every report asks this under the tournament lock: compared in place, without a standing each.
        foreach (var p in Players.Values)
            if (p.UserId != entry.UserId && Standing.Compare(p.Record, p.RecordDate, p.UserId, me) < 0) place++;
        return place;
    }

    public int ParticipantsCount => Players.Count + GameRules.Bots.Count;

    private Standing BotStanding(BotDefinition bot, DateTimeOffset now)
    {
        var (at, seconds) = BotClock(now);
        return new Standing(bot.UserId, bot.Name, BotScore(bot, seconds), at);
    }

    /// <summary>Bots score until the end: the moment of their scores and the seconds they have played.</summary>
    private (DateTimeOffset At, double Seconds) BotClock(DateTimeOffset now)
    {
        var at = now < End ? now : End;
        return (at, Math.Max(0, (at - Start).TotalSeconds));
    }

    private static ulong BotScore(BotDefinition bot, double seconds) => (ulong)(bot.ScorePerSecond * seconds);
}

internal sealed class TournamentEntry(int userId, string name, DateTimeOffset joinedAt)
{
    public int UserId { get; } = userId;
    public string Name { get; set; } = name;
    public ulong Today { get; set; }
    public DateOnly TodayDate { get; set; } = DateOnly.FromDateTime(joinedAt.UtcDateTime);
    /// <summary>Best day score in this tournament; never below today's score.</summary>
    public ulong Record { get; set; }
    public DateTimeOffset RecordDate { get; set; } = joinedAt;

    public EntryRecord ToRecord(int tournamentId) => new(tournamentId, UserId, Name, Today, TodayDate, Record, RecordDate);

    public static TournamentEntry FromRecord(EntryRecord r) => new(r.UserId, r.Name, r.RecordDate)
    {
        Today = r.Today,
        TodayDate = r.TodayDate,
        Record = r.Record,
    };

    public void StartDayIfNew(DateTimeOffset now)
    {
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        if (today == TodayDate) return;
        TodayDate = today;
        Today = 0;
    }

    public void Add(ulong amount, DateTimeOffset now)
    {
        StartDayIfNew(now);
        Today = ulong.MaxValue - Today < amount ? ulong.MaxValue : Today + amount;
        if (Today > Record)
        {
            Record = Today;
            RecordDate = now;
        }
    }
}

internal sealed record Standing(int UserId, string Name, ulong Score, DateTimeOffset ScoreDate)
{
    /// <summary>Higher score first; on a tie whoever got there first; then the lower id.</summary>
    public static int BestFirst(Standing a, Standing b) => Compare(a.Score, a.ScoreDate, a.UserId, b);

    public static int Compare(ulong score, DateTimeOffset scoreDate, int userId, Standing b)
    {
        var c = b.Score.CompareTo(score);
        if (c != 0) return c;
        c = scoreDate.CompareTo(b.ScoreDate);
        return c != 0 ? c : userId.CompareTo(b.UserId);
    }
}

internal sealed record FinishedTournament(
    int Id, string Name, DateTimeOffset End, string Winner, ulong WinnerScore,
    IReadOnlyDictionary<int, PlayerResult> Results);

internal sealed record PlayerResult(int Place, string Name, ulong Score, DateTimeOffset ScoreDate);
