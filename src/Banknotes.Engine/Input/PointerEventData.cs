using System.Numerics;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Input;

/// <summary>One pointer (the finger; the mouse stands in for it) in canvas units, Y down.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last report, canvas units, Y down (an upward swipe has a negative Y).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>
    /// Whether the press must move <see cref="InputSystem.DragThreshold"/> before it becomes a drag
    /// (true on every press). Off, the drag starts with the first movement.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The node that received the press.</summary>
    public Node? PressNode { get; internal set; }
    /// <summary>The topmost node under the pointer when the event was made.</summary>
    public Node? HitNode { get; internal set; }
    /// <summary>Set by a handler to stop the event going to the nodes above it.</summary>
    public bool Used { get; set; }
}
