namespace Banknotes.Backend.Signals;

/// <summary>Declared with the others; nothing fires or receives it.</summary>
public sealed class TextSignal
{
    public string? text;
}
