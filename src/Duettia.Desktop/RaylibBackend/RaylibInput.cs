using System.Numerics;
using System.Text;
using Duettia.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Reads raylib's input once per frame into the scene's <see cref="InputState"/>. raylib polls
/// events in EndDrawing, so this runs after the previous frame was shown and before the next one runs.
/// </summary>
/// <remarks>
/// Key presses come from raylib's queue of presses (GetKeyPressed), not from comparing a key's
/// state between frames: a key pressed and released between two frames (a quick tap, a tool
/// typing) still counts. A key pressed several times between two frames counts each time: the
/// frame takes one press of it and the next frames take the others, so seven quick Tabs move the
/// focus seven times. Held keys repeat as the system repeats them.
/// </remarks>
public static class RaylibInput
{
    private static readonly (KeyboardKey From, Key To, bool Repeats)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = Keys.ToDictionary(k => k.From, k => k.To);
    /// <summary>Presses of a key that came in while the frame already had one of it, in order, for the frames after.</summary>
    private static readonly List<Key> Pending = new();

    private static (KeyboardKey, Key, bool)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key, bool)>
        {
            (KeyboardKey.Enter, Key.Enter, false), (KeyboardKey.KpEnter, Key.Enter, false),
            (KeyboardKey.Escape, Key.Escape, false), (KeyboardKey.Tab, Key.Tab, true),
            (KeyboardKey.Backspace, Key.Backspace, true), (KeyboardKey.Delete, Key.Delete, true),
            (KeyboardKey.Left, Key.Left, true), (KeyboardKey.Right, Key.Right, true),
            (KeyboardKey.Up, Key.Up, true), (KeyboardKey.Down, Key.Down, true),
            (KeyboardKey.Home, Key.Home, false), (KeyboardKey.End, Key.End, false),
            (KeyboardKey.Space, Key.Space, false), (KeyboardKey.F11, Key.F11, false),
            (KeyboardKey.PageUp, Key.PageUp, true), (KeyboardKey.PageDown, Key.PageDown, true),
        };
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i, false));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i, false));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, Key.D0 + i, false));
        return list.ToArray();
    }

    private static bool IsControl(KeyboardKey k) => k is KeyboardKey.LeftControl or KeyboardKey.RightControl;
    private static bool IsShift(KeyboardKey k) => k is KeyboardKey.LeftShift or KeyboardKey.RightShift;

    /// <summary>Fills <paramref name="input"/> with what happened since the last frame.</summary>
    /// <param name="pixelsPerScreenUnit">Render pixels per window coordinate (above 1 on HiDPI screens).</param>
    /// <param name="buttonEvents">The window system's own stream of button presses and releases, when it has one.</param>
    public static void Read(InputState input, Letterbox box, Vector2 pixelsPerScreenUnit, X11ButtonEvents? buttonEvents = null)
    {
        input.PointerPosition = box.PixelToCanvas(RL.GetMousePosition() * pixelsPerScreenUnit);
        // raylib compares the button's state from one frame to the next, so a press and release that
        // both fall between two frames (a touchpad tap, a fast click) would vanish; the event stream keeps them.
        if (buttonEvents is { Working: true } events)
            events.ReadLeftButton(input, RL.IsCursorOnScreen());
        else
        {
            if (RL.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer();
            if (RL.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer();
        }
        input.Wheel += RL.GetMouseWheelMove();
        var control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        var shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        for (var k = (KeyboardKey)RL.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)RL.GetKeyPressed())
        {
            // A modifier tapped with its key inside one frame still modifies it.
            control |= IsControl(k);
            shift |= IsShift(k);
            if (KeyOf.TryGetValue(k, out var key)) Pending.Add(key);
        }
        foreach (var (from, to, repeats) in Keys)
            if (repeats && RL.IsKeyPressedRepeat(from)) Pending.Add(to);
        input.ControlHeld = control;
        input.ShiftHeld = shift;
        Deliver(input, Pending);
        foreach (var (from, to, _) in Keys)
            if (RL.IsKeyReleased(from) || (input.IsHeld(to) && !RL.IsKeyDown(from))) input.ReleaseKey(to);
        // Most frames type nothing: the builder is made only when a character came in.
        StringBuilder? typed = null;
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
            if (Rune.IsValid(cp) && !Rune.IsControl(new Rune(cp))) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));
        if (typed != null) input.Type(typed.ToString());
    }

    /// <summary>
    /// Gives the frame one press of each key waiting in <paramref name="pending"/>, in order, and
    /// leaves a second press of a key already given for the next frame.
    /// </summary>
    public static void Deliver(InputState input, List<Key> pending)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(pending);
        var kept = 0;
        for (var i = 0; i < pending.Count; i++)
        {
            var key = pending[i];
            if (input.WasPressed(key)) pending[kept++] = key;
            else input.PressKey(key);
        }
        pending.RemoveRange(kept, pending.Count - kept);
    }
}
