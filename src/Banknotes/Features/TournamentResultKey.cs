namespace Banknotes.Features;

/// <summary>
/// The stored-settings keys that mark a tournament's result popup as shown to a user. The key
/// carries separators so that two (tournament, user) pairs never meet in one key; the older form,
/// written without them, is still read so that a result shown before stays shown.
/// </summary>
public static class TournamentResultKey
{
    public const string Prefix = "tournamentResult";

    /// <summary>The result popups by name: the first place's, and everyone else's.</summary>
    public const string FirstPlacePopupName = "TournamentResultFirstPlace", CommonPopupName = "TournamentResultCommon";

    public static string For(string tournamentId, string userId) => $"{Prefix}/{tournamentId}/{userId}";

    /// <summary>The form that earlier versions wrote.</summary>
    public static string Legacy(string tournamentId, string userId) => Prefix + tournamentId + userId;

    /// <summary>The popup of the place: the first place has its own.</summary>
    public static string PopupName(int place) => place == 1 ? FirstPlacePopupName : CommonPopupName;
}
