using Banknotes.Backend.Models;

namespace Banknotes.Backend.Services;

/// <summary>The income upgrades: the list with levels and prices, and buying the next level of one.</summary>
public sealed class IncomeUpgradesService
{
    private readonly BalanceService _balanceService;
    private readonly ApiClient _apiClient;
    private readonly ServerTimeService _serverTimeService;
    private Task<IncomeUpgradesResponse>? _incomeUpgradesPromise;

    public IncomeUpgradesService(BalanceService balanceService, ApiClient apiClient, ServerTimeService serverTimeService)
    {
        _balanceService = balanceService;
        _apiClient = apiClient;
        _serverTimeService = serverTimeService;
    }

    /// <summary>The last list received; a purchase changes its elements in place.</summary>
    public IncomeUpgradesResponse? _incomeUpgradesData { get; set; }

    /// <summary>GET "/income-upgrades/".</summary>
    public Task<IncomeUpgradesResponse> GetIncomeUpgrades()
    {
        _incomeUpgradesPromise = GetAndStore();
        return _incomeUpgradesPromise;
    }

    public Task<IncomeUpgradesResponse> GetIncomeUpgradesWithCache() => _incomeUpgradesPromise ?? GetIncomeUpgrades();

    /// <summary>
    /// Buys <paramref name="level"/> of the upgrade <paramref name="id"/> (POST "/income-upgrades/{id}/" with
    /// "level" and "timestamp"), then copies the new wallet, incomes and upgrade into the kept data.
    /// </summary>
    public async Task<UpgradePurchaseResponse> BuyUpgrade(string id, string level)
    {
        var now = await _serverTimeService.GetServerNow();
        var body = new OrderedFormFields { ["level"] = level, ["timestamp"] = ServerTimeService.ToTimestamp(now) };
        var uri = "/income-upgrades/" + Uri.EscapeDataString(id) + "/";
        var answer = await _apiClient.Post<UpgradePurchaseResponse>(new RequestParams { Uri = uri, Body = body });

        // The server has accepted the purchase: apply whatever parts of it the answer carries.
        _balanceService.UpdateWallet(answer.Wallet);
        _balanceService.UpdateIncome(answer.Wallet?.Income);
        UpdateIncomeUpgrade(answer);
        return answer;
    }

    /// <summary>Copies the bought upgrade's values into the first stored element with its <c>Id</c>.</summary>
    public void UpdateIncomeUpgrade(IncomeUpgradeModel newData)
    {
        var element = _incomeUpgradesData?.Data.FirstOrDefault(u => u.Id == newData.Id);
        if (element == null)
        {
            return;
        }

        element.AffectedIncome = newData.AffectedIncome;
        element.CurrentLevel = newData.CurrentLevel;
        element.MaxLevel = newData.MaxLevel;
        element.Amount = newData.Amount;
        element.NextLevelPrice = newData.NextLevelPrice;
        element.Name = newData.Name;
    }

    private async Task<IncomeUpgradesResponse> GetAndStore()
    {
        var answer = await _apiClient.Get<IncomeUpgradesResponse>(new RequestParams { Uri = "/income-upgrades/" });
        _incomeUpgradesData = answer;
        return answer;
    }
}
