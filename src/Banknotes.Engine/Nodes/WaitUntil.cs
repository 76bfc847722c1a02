/*
 * IsDone calls the delegate afresh on each check and keeps no result.
 */
namespace Banknotes.Engine.Nodes;

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => condition();
}
