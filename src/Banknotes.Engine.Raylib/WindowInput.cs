using System.Numerics;
using Banknotes.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Feeds what the window received since the last frame to the engine's input: the mouse stands in for
/// the finger (in canvas units), typed characters and editing keys go to the selected field, Escape is
/// the back key. Focus changes are reported for the host to pass on. Polling allocates nothing.
/// </summary>
public sealed class WindowInput
{
    private static readonly (KeyboardKey Raylib, Key Engine, bool Repeats)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
    ];

    private bool _wasFocused = true;
    private bool _down;
    private Vector2 _last = new(float.NaN, float.NaN);

    /// <summary>The pointer in canvas units at the last poll.</summary>
    public Vector2 Pointer => _last;

    /// <summary>Set on the frame the window gains (true) or loses (false) focus.</summary>
    public bool? FocusChanged { get; private set; }

    public void Poll(Letterbox letterbox, InputSystem input)
    {
        var pointer = letterbox.WindowToCanvas(Rl.GetMousePosition());
        var moved = pointer != _last;
        _last = pointer;
        if (Rl.IsMouseButtonPressed(MouseButton.Left) && !_down)
        {
            _down = true;
            input.PointerDown(pointer);
        }
        else if (moved)
            input.PointerMove(pointer);
        if (_down && !Rl.IsMouseButtonDown(MouseButton.Left))
        {
            _down = false;
            input.PointerUp(pointer);
        }

        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (c < 0x10000)
                input.TextInput((char)c);
            else if (c <= 0x10FFFF)
            {
                var v = c - 0x10000;
                input.TextInput((char)(0xD800 + (v >> 10)));
                input.TextInput((char)(0xDC00 + (v & 0x3FF)));
            }
        }
        foreach (var (raylibKey, key, repeats) in Keys)
            if (Rl.IsKeyPressed(raylibKey) || (repeats && Rl.IsKeyPressedRepeat(raylibKey)))
                input.KeyPressed(key);

        var focused = Rl.IsWindowFocused();
        FocusChanged = focused != _wasFocused ? focused : null;
        _wasFocused = focused;
    }
}
