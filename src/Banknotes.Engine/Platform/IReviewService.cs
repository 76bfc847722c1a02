namespace Banknotes.Engine.Platform;

/// <summary>The in-app review flow: request it, then launch it.</summary>
public interface IReviewService
{
    /// <summary>True when a review flow can be shown.</summary>
    Task<bool> RequestReviewFlowAsync(CancellationToken cancellationToken = default);
    Task LaunchReviewFlowAsync(CancellationToken cancellationToken = default);
}
