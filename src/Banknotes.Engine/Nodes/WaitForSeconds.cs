/*
 * Begin sets a deadline on the world's clock, which IsDone then polls.
 */
namespace Banknotes.Engine.Nodes;

/// <summary>Waits a number of game seconds.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(World world) => _until = world.Time.TimeAsDouble + Seconds;
    /// <summary>
    /// The small slack lets a clock sum that falls just short through rounding still count.
    /// </summary>
    internal override bool IsDone(World world) => world.Time.TimeAsDouble >= _until - 1e-9;
}
