using Banknotes.Engine.Rendering;
namespace Banknotes.Engine.Ui;

/// <summary>A laid-out piece of a label: position of its top-left in the label's local space.</summary>
public readonly record struct TextRun(string Text, float X, float Y, float Width, float Height, float FontSize, bool Bold, Color? Color);
