using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

/// <summary>The in-app review on the desktop: the flow is offered and "shown" in the log.</summary>
public sealed class LoggedReviewService : IReviewService
{
    private readonly ILogger _logger;

    public LoggedReviewService(ILogger<LoggedReviewService> logger) => _logger = logger;

    public Task<bool> RequestReviewFlowAsync(CancellationToken cancellationToken = default)
    {
        _logger.LogInformation("review: flow requested");
        return Task.FromResult(true);
    }

    public Task LaunchReviewFlowAsync(CancellationToken cancellationToken = default)
    {
        _logger.LogInformation("review: prompt shown");
        return Task.CompletedTask;
    }
}
