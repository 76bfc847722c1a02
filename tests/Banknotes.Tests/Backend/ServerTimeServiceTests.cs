/*
 * Checks that ServerTimeService keeps server time from one backend answer and moves it on with the
 * device's clock. Make joins a hand-driven clock, registered as the TimeProvider, with a fake
 * backend that answers the time request with a fixed moment. Tests then advance the clock, hold
 * the answer back or make it fail, and count the requests sent.
 */
using Banknotes.Backend.Services;
using Banknotes.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Tests.Backend;

public sealed class ServerTimeServiceTests
{
    /// <summary>
    /// The same moment as the date in Make's answer; the two have to change together.
    /// </summary>
    private static readonly DateTimeOffset ServerNow = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private static (FakeBackend Backend, ManualTimeProvider Clock) Make(DateTimeOffset deviceUtc, TimeSpan zone)
    {
        var clock = new ManualTimeProvider(deviceUtc, zone);
        var backend = new FakeBackend(s => s.AddSingleton<TimeProvider>(clock));
        // The answer names the Moscow zone, yet the tests expect 12:00 unchanged as UTC, so the
        // zone must not shift the reading.
        backend.Handler.On("/common/time/", """{"date":"2025-03-01 12:00:00.000000","timezone_type":3,"timezone":"Europe/Moscow"}""");
        return (backend, clock);
    }

    /// <summary>
    /// The first number is how many seconds the device runs ahead, the second its zone in hours;
    /// -90 and -5 mean a clock 90 s slow at UTC-5.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3600, 0)]
    [InlineData(3600, 3)]
    [InlineData(-90, -5)]
    public async Task Readings_follow_the_backend_whatever_the_device_clock_and_zone(int deviceAheadSeconds, int zoneHours)
    {
        var (backend, clock) = Make(ServerNow.AddSeconds(deviceAheadSeconds), TimeSpan.FromHours(zoneHours));
        using var _ = backend;
        var service = backend.Get<ServerTimeService>();

        Assert.Equal(ServerNow.UtcDateTime, await service.GetServerNow());
        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(ServerNow.UtcDateTime.AddSeconds(10), await service.GetServerNow());
        // The target passed 10 s ago, so the time left is negative and is not cut off at zero.
        Assert.Equal(TimeSpan.FromSeconds(-10), await service.GetTimeLeft(ServerNow.UtcDateTime));
    }

    [Fact]
    public async Task Readings_before_the_answer_share_one_request()
    {
        var (backend, _) = Make(ServerNow, TimeSpan.Zero);
        using var __ = backend;
        // The gate holds the answer back until both readings have started, which is what lets them
        // share the request.
        var gate = new TaskCompletionSource();
        backend.Handler.Gate = gate.Task;
        var service = backend.Get<ServerTimeService>();

        var a = service.GetServerNow();
        var b = service.GetTimeLeft(ServerNow.UtcDateTime.AddMinutes(1));
        gate.SetResult();

        Assert.Equal(ServerNow.UtcDateTime, await a);
        Assert.Equal(TimeSpan.FromMinutes(1), await b);
        Assert.Equal(1, backend.Handler.Count("GET", "/common/time/"));
    }

    [Fact]
    public async Task After_a_failed_clock_request_the_next_reading_asks_again()
    {
        var (backend, _) = Make(ServerNow, TimeSpan.Zero);
        using var __ = backend;
        backend.Handler.On("/common/time/", "{}", System.Net.HttpStatusCode.BadGateway);
        var service = backend.Get<ServerTimeService>();

        await Assert.ThrowsAnyAsync<Exception>(() => service.GetServerNow());
        backend.Handler.On("/common/time/", """{"date":"2025-03-01 12:00:00"}""");

        Assert.Equal(ServerNow.UtcDateTime, await service.GetServerNow());
        // One failed and one good request make 2: the failure must not be kept as the result.
        Assert.Equal(2, backend.Handler.Count("GET", "/common/time/"));
    }

    /// <summary>
    /// The cases show that 100.9 s is cut to 100 and not rounded to 101, and that 2147483648, one
    /// more than an int can hold, does not overflow.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:01:40.9", "100")]
    [InlineData("1970-01-01T00:00:00", "0")]
    [InlineData("2038-01-19T03:14:08", "2147483648")]
    [InlineData("2100-01-01T00:00:00", "4102444800")]
    public void Timestamps_are_whole_seconds_in_64_bits(string now, string expected)
    {
        Assert.Equal(expected, ServerTimeService.ToTimestamp(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }
}
