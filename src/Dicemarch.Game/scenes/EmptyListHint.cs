using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Shows its object's text only while the list it watches shows no entry.</summary>
public sealed class EmptyListHint : Component
{
    public SceneObject? List { get; set; }

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (List is null || Owner.GetComponent<Text>() is not { } text) return;
        bool empty = true;
        foreach (var entry in List.Children)
            if (entry.ActiveSelf) { empty = false; break; }
        text.Color = text.Color.WithAlpha(empty ? 1 : 0);
    }
}
