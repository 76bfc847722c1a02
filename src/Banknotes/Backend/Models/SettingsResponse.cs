using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>Every setting the backend sends, in the document's order.</summary>
public sealed class SettingsResponse : IJsonModel<SettingsResponse>
{
    public SettingModel[] Data { get; set; } = [];

    public SettingsResponse FromJson(string text)
    {
        Data = JsonApiReader.ReadResources<SettingModel>(text);
        return this;
    }
}
