/*
 * Fetches the record-restore state and keeps the latest request's task, so cached readers share
 * one answer until GetRestoreRectordState is called again.
 */
using Banknotes.Backend.Models;

namespace Banknotes.Backend.Services;

/// <summary>The record-restore state of the player's tournament entry.</summary>
public sealed class RecordRestoreService : IInitializable
{
    private readonly ApiClient _apiClient;
    private Task<RecordRestoreState>? _restoreStatePromise;

    public RecordRestoreService(ApiClient apiClient)
    {
        _apiClient = apiClient;
    }

    /// <summary>GET "/tournament-user/record-restore/".</summary>
    public Task<RecordRestoreState> GetRestoreRectordState()
    {
        _restoreStatePromise = _apiClient.Get<RecordRestoreState>(new RequestParams { Uri = "/tournament-user/record-restore/" });
        return _restoreStatePromise;
    }

    public Task<RecordRestoreState> GetRestoreRectordStateWithCache() => _restoreStatePromise ?? GetRestoreRectordState();

    /// <summary>
    /// Does no work: the first request goes out when a getter is called, not at initialisation.
    /// </summary>
    public void Initialize()
    {
    }
}
