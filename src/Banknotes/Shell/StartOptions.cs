namespace Banknotes.Shell;

/// <summary>Settings of the start scene.</summary>
public sealed class StartOptions
{
    /// <summary>The app's package identifier, used in the install referrer's store address.</summary>
    public string PackageId { get; set; } = "com.banknotes.game";

    /// <summary>Shows the developer login ("SignIn:DeveloperLogin").</summary>
    public bool DeveloperLogin { get; set; }

    /// <summary>The scene the start scene hands over to.</summary>
    public string GameSceneName { get; set; } = "MainScreen";
}
