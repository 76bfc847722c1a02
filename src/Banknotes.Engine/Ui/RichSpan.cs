using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>A piece of text in one style.</summary>
public readonly record struct RichSpan(string Text, Color? Color, bool Bold, float? Size);
