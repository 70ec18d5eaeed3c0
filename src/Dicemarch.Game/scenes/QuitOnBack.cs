using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>Quits the game when the back key (Escape) is pressed.</summary>
public sealed class QuitOnBack : Component
{
    protected override void Update()
    {
        if (Device.Input.BackPressed) Device.Quit();
    }
}
