using System.Numerics;

namespace Dicemarch.Engine;

/// <summary>
/// What the player did this frame, in canvas coordinates. Hosts (and the automation) feed it before
/// the frame; the device consumes it during the frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> keysDown = [];
    private readonly System.Text.StringBuilder typed = new();

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>Text typed this frame (printable characters only).</summary>
    public string TypedText => typed.ToString();

    /// <summary>True when the key went down this frame.</summary>
    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    /// <summary>
    /// True when the key went down this frame and nothing took it yet; takes it, so one press acts
    /// once (Enter that ends an edit does not also roll the die).
    /// </summary>
    public bool TakeKeyDown(Key key) => keysDown.Remove(key);

    /// <summary>True when the back key (Escape) went down this frame.</summary>
    public bool BackPressed => keysDown.Contains(Key.Escape);

    public void MovePointer(Vector2 canvasPosition) => PointerPosition = canvasPosition;

    public void PressPointer(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        PointerHeld = true;
        PointerPressedThisFrame = true;
    }

    public void ReleasePointer(Vector2 canvasPosition)
    {
        PointerPosition = canvasPosition;
        PointerHeld = false;
        PointerReleasedThisFrame = true;
    }

    public void Scroll(float delta) => WheelDelta += delta;

    public void PressKey(Key key) => keysDown.Add(key);

    public void TypeText(string text)
    {
        foreach (char ch in text)
            if (!char.IsControl(ch)) typed.Append(ch);
    }

    internal void EndFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        WheelDelta = 0;
        keysDown.Clear();
        typed.Clear();
    }
}
