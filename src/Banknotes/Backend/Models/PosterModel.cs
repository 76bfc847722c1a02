using System.Text.Json.Serialization;
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>A poster: a page below the backend base URL and the link it leads to.</summary>
public class PosterModel : ResourceModel, IJsonModel<PosterModel?>
{
    public const string InteractiveAdvertType = "interactive-advert";
    public const string BannerType = "banner";

    [JsonPropertyName("content_url")]
    public string? ContentUrl { get; set; }

    public string? Link { get; set; }

    /// <summary>A new poster, or none when the primary data is null.</summary>
    public PosterModel? FromJson(string text) => JsonApiReader.ReadResource<PosterModel>(text);
}
