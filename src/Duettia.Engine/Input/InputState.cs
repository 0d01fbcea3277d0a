using System.Numerics;

namespace Duettia.Engine;

public enum Key
{
    None, Enter, Escape, Tab, Backspace, Delete, Left, Right, Up, Down, Home, End, Space,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    /// <summary>The digit keys of the main row.</summary>
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F11, PageUp, PageDown,
}

/// <summary>
/// What the user did in one frame, as the host read it: the pointer (canvas units, centre origin,
/// y up), keys pressed this frame, the characters typed. The host fills it before the frame runs.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _held = new();

    public Vector2 PointerPosition { get; set; }
    /// <summary>Whether the pointer button is held.</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer button went down this frame.</summary>
    public bool PointerPressed { get; private set; }
    /// <summary>The pointer button went up this frame.</summary>
    public bool PointerReleased { get; private set; }
    /// <summary>Wheel movement this frame, in notches; positive scrolls up.</summary>
    public float Wheel { get; set; }
    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";
    public bool ControlHeld { get; set; }
    public bool ShiftHeld { get; set; }

    public bool WasPressed(Key key) => _pressed.Contains(key);
    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Marks a key as handled so later readers this frame do not act on it again.</summary>
    public void Consume(Key key) => _pressed.Remove(key);

    /// <summary>Marks every key press and typed character of this frame as handled.</summary>
    public void ConsumeAllKeys()
    {
        _pressed.Clear();
        TypedText = "";
    }

    public void PressPointer() { PointerPressed = true; PointerHeld = true; }
    public void ReleasePointer() { PointerReleased = true; PointerHeld = false; }
    public void PressKey(Key key) { _pressed.Add(key); _held.Add(key); }
    public void ReleaseKey(Key key) => _held.Remove(key);
    public void Type(string text) => TypedText += text;

    /// <summary>Clears this frame's events; held state stays.</summary>
    public void EndFrame()
    {
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
        TypedText = "";
        _pressed.Clear();
    }
}
