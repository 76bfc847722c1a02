/*
 * Mirrors WaitUntil with the test negated: a condition already false ends the wait at the first
 * check.
 */
namespace Banknotes.Engine.Nodes;

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => !condition();
}
