using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The popup poster: a poster with its wait and its countdown.</summary>
public sealed class PopupPosterModel : PosterModel, IJsonModel<PopupPosterModel?>
{
    /// <summary>Seconds before the poster's web view is made.</summary>
    public int Timeout { get; set; }

    /// <summary>Seconds of the countdown before the popup's buttons appear.</summary>
    public int Delay { get; set; }

    public new PopupPosterModel? FromJson(string text) => JsonApiReader.ReadResource<PopupPosterModel>(text);
}
