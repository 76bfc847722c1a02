/*
 * Polls the input system's selection every update, remembering the newest node and restoring it
 * when the selection becomes empty.
 */
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Shell;

/// <summary>Keeps the last selection: a tap on nothing selects it again.</summary>
public sealed class PreventDeselectionGroup : Behaviour
{
    private readonly InputSystem _input;
    private Node? _lastSelection;

    public PreventDeselectionGroup(InputSystem input) => _input = input;

    protected override void Update()
    {
        var current = _input.CurrentSelection;
        // A destroyed node is not selected again; the selection then stays empty until something
        // else is picked.
        if (current is not null && current != _lastSelection)
            _lastSelection = current;
        else if (_lastSelection is not null && current is null && _lastSelection.IsAlive)
            _input.SetSelected(_lastSelection);
    }
}
