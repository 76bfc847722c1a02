namespace Banknotes.Backend.Json;

/// <summary>A JSON:API resource: "id" and "type" fill these; other members are attributes or relationships.</summary>
public interface IResourceModel
{
    string? Id { get; set; }

    string? Type { get; set; }
}
