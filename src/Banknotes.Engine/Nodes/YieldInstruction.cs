namespace Banknotes.Engine.Nodes;

/// <summary>Something a routine can yield to wait on. Checked once per frame.</summary>
public abstract class YieldInstruction
{
    internal abstract void Begin(World world);
    internal abstract bool IsDone(World world);
}
