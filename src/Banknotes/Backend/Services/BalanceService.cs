using System.Globalization;
using Banknotes.Backend.Models;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Services;

/// <summary>
/// The player's money: one kept <see cref="BalanceResponse"/> whose reactive balance and incomes the
/// displays watch; later answers and purchases merge into it. Also reports the swipes: a report leaves
/// the frame loop at once and is sent and answered on the thread pool, so the loop's thread spends
/// nothing on it once the first reports have made the jobs that are kept for the later ones.
/// </summary>
public sealed class BalanceService
{
    private readonly ApiClient _apiClient;
    private readonly ServerTimeService _serverTimeService;
    private readonly ILogger _logger;
    private Task<BalanceResponse>? _balancePromise;

    // The reports on their way, each its own job; finished jobs wait here for the next reports.
    private readonly object _reportsLock = new();
    private readonly Stack<ReportJob> _idleJobs = new();
    private int _reportsInFlight;
    private TaskCompletionSource? _reportsAnswered;

    public BalanceService(ApiClient apiClient, ServerTimeService serverTimeService, ILogger<BalanceService>? logger = null)
    {
        _apiClient = apiClient;
        _serverTimeService = serverTimeService;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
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
    /// "timestamp" of the server clock now, or when the clock first answers). Returns at once; the answer
    /// is not used, and a failed report is logged and lost (a refusal still logs out, on the main thread).
    /// Reports are independent: one held by the network holds no other.
    /// </summary>
    public void SendActionsCount(string actionsCount)
    {
        lock (_reportsLock)
        {
            _reportsInFlight++;
        }

        if (_serverTimeService.TryGetServerNow(out var now))
        {
            Dispatch(actionsCount, now);
        }
        else
        {
            _ = SendWhenTheClockAnswers(actionsCount);
        }
    }

    /// <summary>Completes when every report sent so far has been answered or has failed.</summary>
    public Task WhenReportsAnswered()
    {
        lock (_reportsLock)
        {
            if (_reportsInFlight == 0)
            {
                return Task.CompletedTask;
            }

            _reportsAnswered ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _reportsAnswered.Task;
        }
    }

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

    private async Task SendWhenTheClockAnswers(string actionsCount)
    {
        DateTime now;
        try
        {
            now = await _serverTimeService.GetServerNow();
        }
        catch (Exception e)
        {
            ReportFailed(e);
            return;
        }

        Dispatch(actionsCount, now);
    }

    private void Dispatch(string actionsCount, DateTime serverNow)
    {
        ReportJob? job;
        lock (_reportsLock)
        {
            _idleJobs.TryPop(out job);
        }

        job ??= new ReportJob(this);
        job.ActionsCount = actionsCount;
        job.Timestamp = ServerTimeService.ToTimestampSeconds(serverNow);
        ThreadPool.UnsafeQueueUserWorkItem(job, preferLocal: false);
    }

    // On the thread pool, and so are its continuations: nothing of it comes back to the loop.
    private async Task Send(ReportJob job)
    {
        var (actionsCount, timestamp) = (job.ActionsCount, job.Timestamp);
        lock (_reportsLock)
        {
            _idleJobs.Push(job);
        }

        try
        {
            var body = new OrderedFormFields
            {
                ["actions_count"] = actionsCount,
                ["timestamp"] = timestamp.ToString(CultureInfo.InvariantCulture),
            };
            await _apiClient.Post<BalanceResponse>(new RequestParams { Uri = "/user/self/balance/", Body = body }).ConfigureAwait(false);
            ReportAnswered();
        }
        catch (Exception e)
        {
            ReportFailed(e);
        }
    }

    private void ReportFailed(Exception e)
    {
        _logger.LogWarning("Swipe report failed: {Error}", e.GetBaseException().Message);
        ReportAnswered();
    }

    private void ReportAnswered()
    {
        TaskCompletionSource? answered = null;
        lock (_reportsLock)
        {
            if (--_reportsInFlight == 0)
            {
                answered = _reportsAnswered;
                _reportsAnswered = null;
            }
        }

        answered?.TrySetResult();
    }

    /// <summary>One report on its way: what it carries, and the work item that sends it.</summary>
    private sealed class ReportJob(BalanceService owner) : IThreadPoolWorkItem
    {
        public string ActionsCount = "";
        public long Timestamp;

        public void Execute() => _ = owner.Send(this);
    }
}
