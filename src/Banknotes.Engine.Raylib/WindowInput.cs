using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// What the window received since the last frame, with the mouse (standing in for the finger) already in
/// canvas units. One instance is reused every frame, so polling allocates nothing.
/// </summary>
public sealed class WindowInput
{
    private readonly List<int> _typed = new(16);
    private bool _wasFocused = true;

    public Vector2 Pointer { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerReleased { get; private set; }
    public bool PointerMoved { get; private set; }

    /// <summary>Characters typed this frame (code points), for text fields.</summary>
    public IReadOnlyList<int> Typed => _typed;
    public bool BackspacePressed { get; private set; }
    public bool EnterPressed { get; private set; }
    public bool BackPressed { get; private set; }

    /// <summary>Set on the frame the window gains (true) or loses (false) focus.</summary>
    public bool? FocusChanged { get; private set; }

    public void Poll(Letterbox letterbox)
    {
        var pointer = letterbox.WindowToCanvas(Rl.GetMousePosition());
        PointerMoved = pointer != Pointer;
        Pointer = pointer;
        PointerPressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        PointerDown = Rl.IsMouseButtonDown(MouseButton.Left);
        PointerReleased = Rl.IsMouseButtonReleased(MouseButton.Left);

        _typed.Clear();
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            _typed.Add(c);
        BackspacePressed = Rl.IsKeyPressed(KeyboardKey.Backspace) || Rl.IsKeyPressedRepeat(KeyboardKey.Backspace);
        EnterPressed = Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter);
        BackPressed = Rl.IsKeyPressed(KeyboardKey.Escape);

        var focused = Rl.IsWindowFocused();
        FocusChanged = focused != _wasFocused ? focused : null;
        _wasFocused = focused;
    }
}
