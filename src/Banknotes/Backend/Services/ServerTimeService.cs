using Banknotes.Backend.Models;

namespace Banknotes.Backend.Services;

/// <summary>
/// The backend's clock: one clock request per life, then every reading is the device's local clock plus
/// the difference (backend UTC minus device local time) at the moment of the answer, so the device's
/// zone and a wrong device clock cancel out.
/// </summary>
public sealed class ServerTimeService
{
    private readonly ApiClient _apiClient;
    private readonly TimeProvider _time;
    private Task<TimeSpan>? _offsetPromise;

    public ServerTimeService(ApiClient apiClient, TimeProvider? time = null)
    {
        _apiClient = apiClient;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The current server time (UTC clock value).</summary>
    public Task<DateTime> GetServerNow()
    {
        // After a failed clock request the next reading asks again; the readings that waited stay rejected.
        if (_offsetPromise == null || _offsetPromise.IsFaulted || _offsetPromise.IsCanceled)
        {
            _offsetPromise = RequestOffset();
        }

        return Continue(_offsetPromise);
    }

    /// <summary>The current server time at once, when the clock has answered; false while it has not.</summary>
    public bool TryGetServerNow(out DateTime now)
    {
        if (_offsetPromise is { IsCompletedSuccessfully: true } known)
        {
            now = _handleRes(known.Result);
            return true;
        }

        now = default;
        return false;
    }

    /// <summary><paramref name="target"/> (UTC) minus the current server time; negative once it has passed.</summary>
    public async Task<TimeSpan> GetTimeLeft(DateTime target) => _getTimeLeft(target, await GetServerNow());

    /// <summary>The device's current local time plus <paramref name="offset"/>.</summary>
    public DateTime _handleRes(TimeSpan offset) => DateTime.SpecifyKind(LocalNow() + offset, DateTimeKind.Utc);

    public static TimeSpan _getTimeLeft(DateTime target, DateTime now) => target - now;

    private async Task<DateTime> Continue(Task<TimeSpan> offset)
    {
        // Already known: answer during the call, as a reading made now.
        if (offset.IsCompletedSuccessfully)
        {
            return _handleRes(offset.Result);
        }

        return _handleRes(await offset);
    }

    private async Task<TimeSpan> RequestOffset()
    {
        var answer = await _apiClient.Get<ServerDateModel>(new RequestParams { Uri = "/common/time/" });
        var server = answer.ToUtc() ?? throw new FormatException("The clock answer has no date.");
        return server - LocalNow();
    }

    private DateTime LocalNow() => DateTime.SpecifyKind(_time.GetLocalNow().DateTime, DateTimeKind.Unspecified);

    /// <summary>Whole seconds since 1970-01-01 00:00:00, truncated toward zero, in decimal digits (64-bit).</summary>
    public static string ToTimestamp(DateTime serverNow) =>
        ToTimestampSeconds(serverNow).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The number <see cref="ToTimestamp"/> writes.</summary>
    public static long ToTimestampSeconds(DateTime serverNow) =>
        (DateTime.SpecifyKind(serverNow, DateTimeKind.Unspecified).Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;
}
