using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Shows its object (a ring around an input box) while the field it watches has the keyboard.</summary>
public sealed class FocusRing : Component
{
    public InputField? Field { get; set; }

    public Image? Ring { get; set; }

    protected override void Update()
    {
        if (Ring is not null) Ring.Color = Field?.IsFocused == true ? Ring.Color.WithAlpha(1) : Ring.Color.WithAlpha(0);
    }
}
