using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>Timing values kept with a scene list.</summary>
public sealed class GameScenesMeta
{
    [JsonPropertyName("text_hide_timeout")]
    public int TextHideTimeout { get; set; }

    [JsonPropertyName("scene_switch_timeout")]
    public int SceneSwitchTimeout { get; set; }
}
