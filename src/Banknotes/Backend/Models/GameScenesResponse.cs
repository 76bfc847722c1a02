using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>A scene list: the scene to play now first, then (if any) the one after it.</summary>
public sealed class GameScenesResponse : IJsonModel<GameScenesResponse>
{
    public GameSceneModel[] Data { get; set; } = [];

    public GameScenesMeta? Meta { get; set; }

    public GameScenesResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<GameSceneModel[], GameScenesMeta>(text);
        Data = doc.Data ?? [];
        Meta = doc.Meta;
        return this;
    }
}
