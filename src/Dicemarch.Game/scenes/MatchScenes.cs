using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The match scene, registered with its name.</summary>
public static class MatchScenes
{
    public static void Register(Device device)
    {
        device.Scenes.Register(GameSceneBuilder.SceneName, GameScenes.WithKeyboard(GameSceneBuilder.Build));
    }
}
