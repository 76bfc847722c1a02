using System.Text.Json;
using Banknotes.Backend.Json;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The record-restore state of the player's tournament entry, as the backend names it.</summary>
public sealed class RecordRestoreState : IJsonModel<RecordRestoreState>
{
    /// <summary>The meta key, with the word "restore" twice as the backend writes it.</summary>
    public const string MetaKey = "restore_restore_state";

    public ReactiveProperty<string?> ReactiveRestoreRecordState { get; } = new(null);

    public string? RestoreRecordState
    {
        get => ReactiveRestoreRecordState.Value;
        set => ReactiveRestoreRecordState.Value = value;
    }

    public RecordRestoreState FromJson(string text)
    {
        var meta = JsonApiReader.ReadMeta(text) ?? throw new JsonException("The answer has no meta.");
        if (!meta.TryGetValue(MetaKey, out var value))
        {
            throw new JsonException($"The meta has no \"{MetaKey}\".");
        }

        RestoreRecordState = value.ValueKind switch
        {
            JsonValueKind.Null => null,
            JsonValueKind.String => value.GetString(),
            _ => value.GetRawText(),
        };
        return this;
    }
}
