namespace Banknotes.Backend.Models;

/// <summary>One frame of the guide's animation.</summary>
public sealed class AvatarFrameModel : ResourceModel
{
    public int Number { get; set; }

    /// <summary>Path of the frame picture below the backend base URL.</summary>
    public string? Image { get; set; }
}
