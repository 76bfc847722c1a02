namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "request_banners".</summary>
public sealed class RequestBannersSignal
{
}
