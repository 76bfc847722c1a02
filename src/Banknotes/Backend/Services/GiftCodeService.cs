using Banknotes.Backend.Models;

namespace Banknotes.Backend.Services;

/// <summary>Whether a gift code waits for the player. No cache: each call sends a request.</summary>
public sealed class GiftCodeService
{
    private readonly ApiClient _apiClient;

    public GiftCodeService(ApiClient apiClient)
    {
        _apiClient = apiClient;
    }

    /// <summary>GET "/trdp-gifts/gift-code/".</summary>
    public Task<GiftCodeResponse> Get() => _apiClient.Get<GiftCodeResponse>(new RequestParams { Uri = "/trdp-gifts/gift-code/" });
}
