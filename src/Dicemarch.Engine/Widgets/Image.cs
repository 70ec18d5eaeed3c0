namespace Dicemarch.Engine;

/// <summary>A picture (or a plain coloured rectangle) filling its object's rectangle.</summary>
public sealed class Image : Widget
{
    private float fillAmount = 1f;

    public Picture? Picture { get; set; }

    /// <summary>Corner radius of a plain rectangle, in canvas units (pictures bring their own shape).</summary>
    public float CornerRadius { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>How much of the picture shows, from 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
