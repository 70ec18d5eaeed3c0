using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Shows <see cref="Target"/> exactly while <see cref="Source"/> is switched on: for a part that
/// belongs to another but must be drawn over things the other lies under.
/// </summary>
public sealed class ShowWithSource : Component
{
    public SceneObject? Source;
    public SceneObject? Target;

    protected override void Update()
    {
        if (Source is not null && Target is not null && Target.ActiveSelf != Source.ActiveSelf) Target.SetActive(Source.ActiveSelf);
    }
}
