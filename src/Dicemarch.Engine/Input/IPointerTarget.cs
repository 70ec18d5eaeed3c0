namespace Dicemarch.Engine;

/// <summary>A component that reacts to taps on its object (buttons, toggles, input fields).</summary>
public interface IPointerTarget
{
    /// <summary>False while the target ignores taps (they still stop at it).</summary>
    bool Interactable { get; }

    void OnPointerDown();
    void OnPointerUp(bool inside);
    void OnTap();
}

/// <summary>A component that takes the keyboard while it has the focus.</summary>
public interface IKeyboardTarget
{
    void OnFocus();
    void OnBlur();
    void OnKeyboard(InputState input);
}

/// <summary>A component that scrolls with the mouse wheel.</summary>
public interface IScrollTarget
{
    void OnScroll(float delta);
}
