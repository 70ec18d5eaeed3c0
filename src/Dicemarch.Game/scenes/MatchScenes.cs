using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The start screen and the match scene, registered together.</summary>
public static class MatchScenes
{
    public static void Register(Device device)
    {
        device.Scenes.Register(OfflineStartScene.SceneName, OfflineStartScene.Build);
        device.Scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
    }
}
