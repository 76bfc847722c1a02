/*
 * Describes the logged-in user by nickname, with the resource type preset.
 */
namespace Banknotes.Backend.Models;

/// <summary>The logged-in user.</summary>
public sealed class UserModel : ResourceModel
{
    public UserModel()
    {
        Type = "user";
    }

    public string? Nickname { get; set; }
}
