namespace Banknotes.Gameplay;

/// <summary>The arithmetic of the local progress: scores, the bonus count and the scene count.</summary>
public static class ProgressRules
{
    /// <summary>
    /// Adds a signed income to an unsigned score. A negative income larger than the score stops at 0
    /// instead of wrapping around to a huge number; a sum past the top stays at the top.
    /// </summary>
    public static ulong AddIncome(ulong score, int income)
    {
        if (income >= 0)
        {
            var sum = score + (ulong)income;
            return sum < score ? ulong.MaxValue : sum;
        }
        var loss = (ulong)(-(long)income);
        return loss >= score ? 0UL : score - loss;
    }

    /// <summary>The day's record never falls below today's score.</summary>
    public static ulong Record(ulong record, ulong todaysScore) => Math.Max(record, todaysScore);

    /// <summary>
    /// One local step of a count toward a requirement: it stops one short of the requirement, since
    /// the last step is the server's.
    /// </summary>
    public static int StepShortOf(int count, int required) =>
        (long)count < (long)required - 1 ? count + 1 : count;
}
