using Dicemarch.Engine;
using static Dicemarch.Game.scenes.EconomyWindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>Answers once; a dialog taken away unanswered (a scene change) counts as cancelled.</summary>
public sealed class PurchaseDialogAnswer : Component
{
    private bool answered;

    public Action? Cancelled { get; set; }

    public void Answer(Action answer)
    {
        if (answered) return;
        answered = true;
        answer();
        var window = Owner;
        CloseWindow(window);
        Invoke("Destroy", 0.2f, window.Destroy);
    }

    protected override void OnDestroy()
    {
        if (!answered) { answered = true; Cancelled?.Invoke(); }
    }
}
