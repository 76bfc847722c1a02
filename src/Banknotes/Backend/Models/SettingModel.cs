namespace Banknotes.Backend.Models;

/// <summary>One app setting of the backend.</summary>
public sealed class SettingModel : ResourceModel
{
    public string? Param { get; set; }

    public string? Value { get; set; }

    /// <summary>A picture path below the backend base URL, when the setting has one.</summary>
    public string? Image { get; set; }
}
