namespace Banknotes.Backend.Models;

/// <summary>Marks the reactive members of models and the parsers that feed them. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Field)]
public sealed class ModelMarkerAttribute : Attribute
{
}
