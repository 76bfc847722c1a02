using Banknotes.Components;

namespace Banknotes.Tests.Gameplay;

public class CountToRunTests
{
    /// <summary>Runs a count to its end; returns the values and the step at which onComplete ran.</summary>
    private static (List<ulong> Values, int CompleteStep, bool Started) Run(ulong from, ulong to, float duration)
    {
        var values = new List<ulong>();
        var step = 0;
        var completeStep = -1;
        var started = false;
        var run = new CountToRun(new CountToParams
        {
            from = from, to = to, duration = duration,
            onStart = () => started = true,
            onEachFrame = values.Add,
            onComplete = () => completeStep = step,
        });
        var waiting = run.Begin();
        while (waiting)
        {
            step++;
            waiting = run.Next();
            Assert.True(step < 1000, "count never ended");
        }
        return (values, completeStep, started);
    }

    public static TheoryData<ulong, ulong, float, ulong[], int> Sequences => new()
    {
        // from, to, duration, values (one per 0.12 s step, the first at once), step of onComplete
        { 0, 100, 0.5f, new ulong[] { 0, 23, 47, 71, 100 }, 5 },
        { 0, 100, 1f, new ulong[] { 0, 11, 23, 35, 47, 59, 71, 83, 100 }, 9 },
        { 0, 1000, 0.8f, new ulong[] { 0, 149, 299, 449, 599, 749, 1000 }, 7 },
        { 0, 40, 0f, new ulong[] { 40 }, 1 },
        { 7, 7, 0.5f, new ulong[] { 7, 7, 7, 7, 7 }, 5 },
        // Falling: the single-precision t just under the step lands the value just above a whole number.
        { 100, 0, 0.5f, new ulong[] { 100, 76, 52, 28, 0 }, 5 },
        { 5, 9, -1f, Array.Empty<ulong>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Hands_out_the_step_values_in_order(ulong from, ulong to, float duration, ulong[] expected, int completeStep)
    {
        var (values, complete, started) = Run(from, to, duration);
        Assert.True(started);
        Assert.Equal(expected, values);
        Assert.Equal(completeStep, complete);
    }

    [Fact]
    public void Current_value_tracks_the_last_value_handed_out()
    {
        var run = new CountToRun(new CountToParams { from = 0, to = 100, duration = 0.5f });
        run.Begin();
        run.Next();
        run.Next();
        Assert.Equal(47ul, run.CurrentValue);
    }
}
