using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Draws a toggle as a sliding switch: the knob glides to its side and the track lights green when on.</summary>
public sealed class SlidingSwitch : Component
{
    public static readonly Color OnColour = Color.FromHex("#2DBE4E");
    public static readonly Color OffColour = Color.FromHex("#1B1F4B");

    private float position = -1;

    public Toggle? Toggle { get; set; }
    public Image? Track { get; set; }
    public SceneObject? Knob { get; set; }
    public float Travel { get; set; } = 20;

    protected override void Update()
    {
        if (Toggle is null) return;
        float target = Toggle.IsOn ? 1 : 0;
        position = position < 0 ? target : position + (target - position) * Math.Min(1f, DeltaTime * 16f);
        if (Knob is not null) Knob.EffectOffset = new Vector2((position * 2 - 1) * Travel, 0);
        if (Track is not null) Track.Color = Color.Lerp(OffColour, OnColour, position);
    }
}
