using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>Clicks each time a slice edge passes the pointer, so a spin is heard slowing down.</summary>
public sealed class WheelTicker : Component
{
    private SoundSource? source;
    private int lastEdge;

    public float SliceDegrees { get; set; } = 45f;

    protected override void Awake()
    {
        source = Owner.AddComponent<SoundSource>();
        source.Volume = 0.5f;
        if (ArtLibrary.Current.TryGetSound(SoundNames.PawnStep, out var tick)) source.Clip = tick;
    }

    /// <summary>Starts counting edges from where the wheel rests now.</summary>
    public void Reset() => lastEdge = Edge();

    protected override void Start() => Reset();

    protected override void Update()
    {
        int edge = Edge();
        if (edge == lastEdge) return;
        lastEdge = edge;
        source?.Play();
    }

    private int Edge() => (int)MathF.Floor((Owner.Rotation + SliceDegrees / 2) / SliceDegrees);
}
