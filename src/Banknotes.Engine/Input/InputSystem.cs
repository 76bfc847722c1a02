/*
 * Queues the host's pointer and key events and turns them into handler calls when ProcessQueued
 * runs. A press hit-tests the tree and fixes the down, click and drag targets; later moves and the
 * release go to those targets, wherever the pointer is by then. The shared _pointer object carries
 * the state of the gesture from call to call and is reused for the next press. Characters and keys
 * other than Escape go to the current selection.
 */
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Input;

/// <summary>
/// Takes pointer and key input from the host (canvas units), hit-tests the live tree from the top and
/// sends press, drag, release and click to behaviours; keeps the current selection.
/// </summary>
public sealed class InputSystem
{
    private enum Kind : byte { Down, Move, Up, Char, Key }

    private readonly World _world;
    private readonly List<(Kind Kind, Vector2 Pos, char Ch, Key Key)> _queue = new();
    private readonly PointerEventData _pointer = new();
    private bool _pressed;
    private Behaviour? _downTarget;
    private Behaviour? _clickTarget;
    private Behaviour? _dragTarget;
    private Vector2 _lastPosition;

    internal InputSystem(World world) => _world = world;

    /// <summary>Movement (canvas units) before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool IsPressed => _pressed;
    public Vector2 PointerPosition => _lastPosition;
    /// <summary>The selected node (the last pressed selectable control), or null.</summary>
    public Node? CurrentSelection { get; private set; }

    /// <summary>Raised when the back key (Escape) is pressed.</summary>
    public event Action? BackPressed;

    // ----- fed by the host; handled at the start of the next frame -----

    public void PointerDown(Vector2 canvasPosition) => _queue.Add((Kind.Down, canvasPosition, default, default));
    public void PointerMove(Vector2 canvasPosition) => _queue.Add((Kind.Move, canvasPosition, default, default));
    public void PointerUp(Vector2 canvasPosition) => _queue.Add((Kind.Up, canvasPosition, default, default));
    public void TextInput(char character) => _queue.Add((Kind.Char, default, character, default));
    public void KeyPressed(Key key) => _queue.Add((Kind.Key, default, default, key));

    internal void ProcessQueued()
    {
        if (_queue.Count == 0) return;
        // Count is read again on each pass, so an event queued by a handler is still handled in
        // this call and not lost in the Clear below.
        for (int i = 0; i < _queue.Count; i++)
        {
            var q = _queue[i];
            // An exception ends only the event that raised it; it is reported and the rest of the
            // queue still runs.
            try
            {
                switch (q.Kind)
                {
                    case Kind.Down: HandleDown(q.Pos); break;
                    case Kind.Move: HandleMove(q.Pos); break;
                    case Kind.Up: HandleUp(q.Pos); break;
                    case Kind.Char: (FindHandler<ITextInputHandler>(CurrentSelection) as ITextInputHandler)?.OnTextInput(q.Ch); break;
                    case Kind.Key: HandleKey(q.Key); break;
                }
            }
            catch (Exception e) { _world.ReportException(e, null); }
        }
        _queue.Clear();
    }

    private void HandleKey(Key key)
    {
        // Escape is the back key and does not reach the selected text field.
        if (key == Key.Escape) { BackPressed?.Invoke(); _world.Scenes.RaiseBack(); return; }
        (FindHandler<ITextInputHandler>(CurrentSelection) as ITextInputHandler)?.OnKey(key);
    }

    private void HandleDown(Vector2 pos)
    {
        // A second press without a release first finishes the old gesture at its last position.
        // This comes before the hit test because the release handlers may change the tree.
        if (_pressed) HandleUp(_lastPosition);
        var hit = HitTest(pos);
        _pressed = true;
        _lastPosition = pos;
        _pointer.Position = pos;
        _pointer.PressPosition = pos;
        _pointer.Delta = Vector2.Zero;
        _pointer.IsDragging = false;
        _pointer.HitNode = hit;
        _pointer.Used = false;
        _downTarget = FindHandler<IPointerDownHandler>(hit);
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        // An IDragHandler on the node or any ancestor is preferred; a behaviour that only
        // implements IBeginDragHandler is used when there is none.
        _dragTarget = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        _pointer.PressNode = (_downTarget ?? _clickTarget ?? _dragTarget)?.Node;
        // Reset before the potential-drag call, because that handler may switch it off for this
        // press only.
        _pointer.UseDragThreshold = true;
        (_dragTarget as IInitializePotentialDragHandler)?.OnInitializePotentialDrag(_pointer);
        // Pressing where no select handler is found passes null and so clears the selection.
        SetSelected(FindHandler<ISelectHandler>(hit)?.Node);
        (_downTarget as IPointerDownHandler)?.OnPointerDown(_pointer);
    }

    private void HandleMove(Vector2 pos)
    {
        if (!_pressed) { _lastPosition = pos; return; }
        var delta = pos - _lastPosition;
        _lastPosition = pos;
        _pointer.Position = pos;
        if (!_pointer.IsDragging)
        {
            var threshold = _pointer.UseDragThreshold ? DragThreshold : 0f;
            var moved = Vector2.Distance(pos, _pointer.PressPosition);
            // With the threshold off, any real movement starts the drag, but a move that ends
            // exactly on the press point does not.
            if (moved < threshold || moved == 0f) return;
            // Set even without a drag target, so moving past the threshold also cancels the click.
            // With a threshold of 10, a press at x = 100 and a move to 104 does nothing; a move on
            // to 112 starts the drag with a delta of 12, not 8.
            _pointer.IsDragging = true;
            // The drag starts with everything moved since the press, so no movement is lost.
            delta = pos - _pointer.PressPosition;
            _pointer.Delta = delta;
            if (_dragTarget != null && IsUsable(_dragTarget)) (_dragTarget as IBeginDragHandler)?.OnBeginDrag(_pointer);
        }
        _pointer.Delta = delta;
        if (_dragTarget != null && IsUsable(_dragTarget)) (_dragTarget as IDragHandler)?.OnDrag(_pointer);
    }

    private void HandleUp(Vector2 pos)
    {
        if (!_pressed) return;
        // The last stretch of movement may start or continue a drag, so it is handled while
        // _pressed is still true; HandleMove would otherwise only store the position.
        if (pos != _lastPosition) HandleMove(pos);
        _pressed = false;
        _pointer.Position = pos;
        _pointer.Delta = Vector2.Zero;
        // Targets are checked again before each call, since an earlier handler may have disabled
        // or destroyed them.
        if (_downTarget != null && IsUsable(_downTarget)) (_downTarget as IPointerUpHandler)?.OnPointerUp(_pointer);
        if (_pointer.IsDragging && _dragTarget != null && IsUsable(_dragTarget)) (_dragTarget as IEndDragHandler)?.OnEndDrag(_pointer);
        if (!_pointer.IsDragging && _clickTarget != null && IsUsable(_clickTarget))
        {
            var hit = HitTest(pos);
            // A click counts only when the release point still leads to the same handler as the
            // press; sliding off a button before letting go cancels it.
            if (FindHandler<IPointerClickHandler>(hit) == _clickTarget)
                (_clickTarget as IPointerClickHandler)?.OnPointerClick(_pointer);
        }
        _pointer.IsDragging = false;
        _downTarget = _clickTarget = _dragTarget = null;
    }

    private static bool IsUsable(Behaviour b) => !b.IsDestroyed && b.IsActiveAndEnabled;

    /// <summary>Makes the node the current selection (null clears it), telling the old and new selection.</summary>
    public void SetSelected(Node? node)
    {
        if (node == CurrentSelection) return;
        var old = CurrentSelection;
        // Assigned before the callbacks, so they see the new selection, and selecting the same
        // node again from inside them returns at once.
        CurrentSelection = node;
        if (old != null && !old.IsDestroyed) (FindHandler<IDeselectHandler>(old, onlyOwnNode: true) as IDeselectHandler)?.OnDeselect();
        if (node != null) (FindHandler<ISelectHandler>(node, onlyOwnNode: true) as ISelectHandler)?.OnSelect();
    }

    /// <summary>
    /// Drops references to a destroyed node without calling its handlers, so a gesture under way
    /// goes on without that target.
    /// </summary>
    internal void NodeDestroyed(Node node)
    {
        if (CurrentSelection == node) CurrentSelection = null;
        if (_downTarget?.Node == node) _downTarget = null;
        if (_clickTarget?.Node == node) _clickTarget = null;
        if (_dragTarget?.Node == node) _dragTarget = null;
    }

    /// <summary>
    /// Walks from the node up to the root and returns the first active behaviour of the wanted
    /// kind; null when the node is null or nothing matches.
    /// </summary>
    private static Behaviour? FindHandler<T>(Node? node, bool onlyOwnNode = false) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var bs = n.BehaviourList;
            for (int i = 0; i < bs.Count; i++)
                if (bs[i] is T && bs[i].IsActiveAndEnabled) return bs[i];
            if (onlyOwnNode) break;
        }
        return null;
    }

    /// <summary>The topmost node whose graphic catches touches at the point, or null.</summary>
    public Node? HitTest(Vector2 canvasPoint)
    {
        var roots = _world.Roots;
        // Later roots, and later children in HitNode, are tried first and so count as lying on
        // top.
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(roots[i], canvasPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Node? HitNode(Node node, Vector2 p)
    {
        if (!node.ActiveInLiveTree) return null;
        var bs = node.BehaviourList;
        bool masked = false;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.IsActiveAndEnabled) continue;
            // An active alpha group that does not block hits takes its whole subtree out of the
            // test, not just its own node.
            if (b is AlphaGroup g && !g.BlocksHit) return null;
            if (b is RectMask) masked = true;
        }
        // Outside a mask's rectangle the children are skipped too, even where they reach beyond
        // it.
        if (masked && !node.Rect.ContainsCanvasPoint(p)) return null;
        var cs = node.ChildList;
        for (int i = cs.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(cs[i], p);
            if (hit != null) return hit;
        }
        // The node's own graphics come after its children, so a child covers its parent.
        for (int i = 0; i < bs.Count; i++)
        {
            if (bs[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled &&
                node.Rect.TryCanvasToLocal(p, out var local) && gr.HitTestLocal(local))
                return node;
        }
        return null;
    }

    /// <summary>False when an alpha group on the node or above it switches interaction off.</summary>
    public static bool IsInteractableInHierarchy(Node node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var bs = n.BehaviourList;
            for (int i = 0; i < bs.Count; i++)
            {
                if (bs[i] is AlphaGroup g && g.IsActiveAndEnabled)
                {
                    // Checked before IgnoreParentGroups: a group that is off always blocks, while
                    // one that is on and ignores its parents gives true even below a parent that
                    // is off.
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}
