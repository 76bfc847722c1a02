/*
 * Decides by chance whether a request gets an injected fault, drawing from one random source that
 * concurrent requests share.
 */
namespace Banknotes.LocalBackend.Faults;

/// <summary>The dice of fault injection; seeded for repeatable runs.</summary>
internal sealed class FaultDice(FaultInjectionOptions options)
{
    private readonly Random _random = options.Seed is { } seed ? new Random(seed) : new Random();
    /// <summary>
    /// A Random instance is not thread-safe, so each draw takes this lock.
    /// </summary>
    private readonly object _gate = new();

    public FaultInjectionOptions Options { get; } = options;

    public bool Roll(double share)
    {
        if (share <= 0) return false;
        if (share >= 1) return true;
        lock (_gate) return _random.NextDouble() < share;
    }
}
