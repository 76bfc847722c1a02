using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>Base of every JSON:API resource model: its "id" and "type".</summary>
public abstract class ResourceModel : IResourceModel
{
    public string? Id { get; set; }

    public string? Type { get; set; }
}
