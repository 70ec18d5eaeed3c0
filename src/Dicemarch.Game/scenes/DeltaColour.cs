using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Colours a "+N" / "-N" coin flash: green for a gain, red for a cost.</summary>
public sealed class DeltaColour : Component
{
    public Text? Text { get; set; }

    protected override void Update()
    {
        if (Text is null) return;
        Text.Color = Text.Content.StartsWith('-') ? EconomyWindowKit.Negative : EconomyWindowKit.Positive;
    }
}
