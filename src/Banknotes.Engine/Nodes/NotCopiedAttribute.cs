namespace Banknotes.Engine.Nodes;

/// <summary>Marks a behaviour field that copies made from a template do not take over (caches, run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
