/*
 * Translates one frame of raylib's mouse and keyboard state into calls on the engine's InputState.
 * The host calls Feed once a frame, before the game runs, with the letterbox of the current
 * window. The pointer goes first, then the wheel, keys and typed text. Only the last mouse
 * position is kept between calls.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Dicemarch.Engine.Raylib;

/// <summary>Reads the mouse and keyboard each frame and feeds the engine's input in canvas coordinates.</summary>
public sealed class RaylibInput
{
    // Keys that repeat while held, as in any text field.
    private static readonly (KeyboardKey From, Key To)[] Repeating =
    [
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    /// <summary>
    /// These fire once per press; the main and keypad versions of Enter and of the digits 1 to 4
    /// give the same engine key.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] Single =
    [
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3), (KeyboardKey.Kp4, Key.Digit4),
    ];

    /// <summary>
    /// NaN is unequal to everything, itself included, so the first Feed counts as movement and
    /// gives the engine a starting position.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN);

    public void Feed(InputState input, Letterbox box)
    {
        Vector2 mouse = Raylib_cs.Raylib.GetMousePosition();
        // Over a bar this lies outside the canvas, for example with a negative X on the left bar.
        Vector2 canvas = box.ToCanvas(mouse);
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        // Only real movement moves the engine's pointer, so an idle mouse never fights a script's taps.
        if (pressed) input.PressPointer(canvas);
        // Pressing comes before releasing, so a click that begins and ends within one frame still
        // arrives in that order.
        if (released) input.ReleasePointer(canvas);
        // A press or release already carries the position, so a separate move is sent only without
        // them.
        if (!pressed && !released && mouse != lastMouse) input.MovePointer(canvas);
        lastMouse = mouse;

        float wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);

        // Alt+Enter belongs to the window (full screen), not to the game.
        bool alt = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // Tab is pressed here first; the Shift+Tab step further down then takes it back and
        // replaces it with BackTab.
        foreach (var (from, to) in Single)
            if (Raylib_cs.Raylib.IsKeyPressed(from) && !(alt && to == Key.Enter)) input.PressKey(to);
        foreach (var (from, to) in Repeating)
            if (Raylib_cs.Raylib.IsKeyPressed(from) || Raylib_cs.Raylib.IsKeyPressedRepeat(from)) input.PressKey(to);
        bool ctrl = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Insert)))
            input.PressKey(Key.Paste);
        // Shift+Tab goes back through the buttons.
        if (shift && input.TakeKeyDown(Key.Tab)) input.PressKey(Key.BackTab);
        // Ctrl or Alt held with C is a combination, not the plain key.
        if (!ctrl && !alt && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.C)) input.PressKey(Key.C);

        StringBuilder? typed = null;
        // Raylib queues typed characters and returns 0 when the queue is empty, so several typed
        // in one frame are sent together in order.
        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            // A value that is no Unicode scalar, such as the surrogate 0xD800, is skipped because
            // the Rune constructor would throw on it.
            if (!Rune.IsValid(cp)) continue;
            (typed ??= new StringBuilder()).Append(new Rune(cp).ToString());
        }
        if (typed is not null) input.TypeText(typed.ToString());
    }
}
