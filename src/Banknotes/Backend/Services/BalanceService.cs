using Banknotes.Backend.Models;

namespace Banknotes.Backend.Services;

/// <summary>
/// The player's money: one kept <see cref="BalanceResponse"/> whose reactive balance and incomes the
/// displays watch; later answers and purchases merge into it. Also reports the swipes.
/// </summary>
public sealed class BalanceService
{
    private readonly ApiClient _apiClient;
    private readonly ServerTimeService _serverTimeService;
    private Task<BalanceResponse>? _balancePromise;

    public BalanceService(ApiClient apiClient, ServerTimeService serverTimeService)
    {
        _apiClient = apiClient;
        _serverTimeService = serverTimeService;
    }

    /// <summary>The stored copy: none until the first answer, then always the same object.</summary>
    public BalanceResponse? _data { get; private set; }

    /// <summary>Sends GET "/user/self/balance/" and resolves with the stored copy after the merge.</summary>
    public Task<BalanceResponse> Get()
    {
        _balancePromise = GetAndMerge();
        return _balancePromise;
    }

    public Task<BalanceResponse> GetWithCache() => _balancePromise ?? Get();

    /// <summary>
    /// Reports <paramref name="actionsCount"/> swipes (POST "/user/self/balance/" with "actions_count" and
    /// "timestamp"). The answer is not used and a failed report is lost; the returned task only says when
    /// it has been answered.
    /// </summary>
    public Task SendActionsCount(string actionsCount) => SendActionsCountCore(actionsCount);

    /// <summary>Copies the per-swipe then the per-second income into the stored income; none before the first answer.</summary>
    public BalanceResponse? UpdateIncome(IncomeModel? income)
    {
        if (_data == null || income == null)
        {
            return _data;
        }

        if (_data.Income == null)
        {
            // The first answer lacked the income: keep this one, so the displays have one to watch.
            _data.Income = income;
            if (_data.Wallet != null)
            {
                _data.Wallet.Income = income;
            }

            return _data;
        }

        _data.Income.ActionIncome = income.ActionIncome;
        _data.Income.OnlineIncome = income.OnlineIncome;
        return _data;
    }

    /// <summary>Copies the balance into the stored wallet; none before the first answer.</summary>
    public BalanceResponse? UpdateWallet(WalletModel? wallet)
    {
        if (_data?.Wallet == null || wallet == null)
        {
            return _data;
        }

        _data.Wallet.Balance = wallet.Balance;
        return _data;
    }

    private async Task<BalanceResponse> GetAndMerge()
    {
        var answer = await _apiClient.Get<BalanceResponse>(new RequestParams { Uri = "/user/self/balance/" });
        if (_data == null)
        {
            _data = answer;
            return answer;
        }

        UpdateWallet(answer.Wallet);
        UpdateIncome(answer.Income);
        return _data;
    }

    private async Task SendActionsCountCore(string actionsCount)
    {
        var now = await _serverTimeService.GetServerNow();
        var body = new OrderedFormFields
        {
            ["actions_count"] = actionsCount,
            ["timestamp"] = ServerTimeService.ToTimestamp(now),
        };
        await _apiClient.Post<BalanceResponse>(new RequestParams { Uri = "/user/self/balance/", Body = body });
    }
}
