namespace Banknotes.Tests.Support;

/// <summary>A clock a test sets: UTC now and the local zone of the "device".</summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    public ManualTimeProvider(DateTimeOffset utcNow, TimeSpan? zoneOffset = null)
    {
        UtcNow = utcNow;
        var offset = zoneOffset ?? TimeSpan.Zero;
        _zone = TimeZoneInfo.CreateCustomTimeZone("test", offset, "test", "test");
    }

    public DateTimeOffset UtcNow { get; set; }

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan by) => UtcNow += by;
}
