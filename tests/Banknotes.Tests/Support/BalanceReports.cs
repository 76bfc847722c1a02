using Banknotes.Backend.Services;

namespace Banknotes.Tests.Support;

public static class BalanceReports
{
    /// <summary>Reports the swipes, as the game does, and completes once the backend has answered.</summary>
    public static Task ReportAnswered(this BalanceService service, string actionsCount)
    {
        service.SendActionsCount(actionsCount);
        return service.WhenReportsAnswered();
    }
}
