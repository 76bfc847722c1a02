namespace Banknotes.LocalBackend.Game;

/// <summary>A request that the rules refuse; answered with 4xx and an "errors" document, nothing changed.</summary>
internal sealed class GameRuleException(string title, string detail, string? field = null, int status = 422)
    : Exception(detail)
{
    public string Title { get; } = title;
    public string? Field { get; } = field;
    public int Status { get; } = status;
}
