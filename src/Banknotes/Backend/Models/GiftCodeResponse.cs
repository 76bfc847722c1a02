/*
 * Parsing leaves this instance untouched and returns another, whose Code is null when the answer
 * holds no resource.
 */
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The pending gift code, if any.</summary>
public sealed class GiftCodeResponse : ResourceModel, IJsonModel<GiftCodeResponse>
{
    public string? Code { get; set; }

    public GiftCodeResponse FromJson(string text) => JsonApiReader.ReadResource<GiftCodeResponse>(text) ?? new GiftCodeResponse();
}
