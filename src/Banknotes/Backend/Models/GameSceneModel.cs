using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>One story scene; <see cref="ResourceModel.Type"/> "game-scene" tells a game scene from a tutorial scene.</summary>
public sealed class GameSceneModel : ResourceModel
{
    /// <summary>The resource type of scenes of the game list.</summary>
    public const string GameSceneType = "game-scene";

    public int Number { get; set; }

    public string? Phrase { get; set; }

    [JsonPropertyName("present_name")]
    public string? PresentName { get; set; }

    [JsonPropertyName("present_image")]
    public string? PresentImage { get; set; }

    [JsonPropertyName("background_image")]
    public string? BackgroundImage { get; set; }

    [JsonPropertyName("actions_required")]
    public int ActionsRequired { get; set; }

    public bool Active { get; set; }

    /// <summary>Tag of a tutorial scene, compared as a whole text ("pre-bonus", "bonus", "tournament", "upgrades").</summary>
    public string? Tags { get; set; }

    /// <summary>The guide's animation frames, resolved from "included".</summary>
    [JsonPropertyName("avatar")]
    public List<AvatarFrameModel>? Avatar { get; set; }

    [JsonPropertyName("available_in")]
    public ServerDateModel? AvailableIn { get; set; }

    [JsonPropertyName("is_last_scene")]
    public bool IsLastScene { get; set; }

    public bool IsGameScene => Type == GameSceneType;
}
