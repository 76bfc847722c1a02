/*
 * Keeps the scene number, the progress within it and the tutorial flag. SceneProgress stores its
 * value in the reactive property, so reading JSON fills what subscribers observe.
 */
using System.Text.Json.Serialization;
using Banknotes.Backend.Json;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The player's progress through the story.</summary>
public sealed class UserProgressModel : ResourceModel, IJsonModel<UserProgressModel>
{
    /// <summary>Swipes counted toward the current scene; the screens subscribe to it.</summary>
    [ModelMarker]
    public ReactiveProperty<int> ReactiveSceneProgress { get; } = new(0);

    [JsonPropertyName("scene_progress")]
    public int SceneProgress
    {
        get => ReactiveSceneProgress.Value;
        set => ReactiveSceneProgress.Value = value;
    }

    [JsonPropertyName("scene_number")]
    public int SceneNumber { get; set; }

    [JsonPropertyName("tutorial_passed")]
    public bool TutorialPassed { get; set; }

    /// <summary>
    /// The result is a separate object: subscribers to this instance's ReactiveSceneProgress see
    /// nothing of it unless the caller copies the value over.
    /// </summary>
    [ModelMarker]
    public UserProgressModel FromJson(string text) =>
        JsonApiReader.ReadResource<UserProgressModel>(text) ?? throw new System.Text.Json.JsonException("No progress in the answer.");
}
