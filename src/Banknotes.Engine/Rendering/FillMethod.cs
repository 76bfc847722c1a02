namespace Banknotes.Engine.Rendering;

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie from the top, clockwise unless the fill says otherwise.</summary>
    Radial360,
}
