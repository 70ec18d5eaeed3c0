using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The game's scenes, registered on a device in one place.</summary>
public static class GameScenes
{
    /// <summary>The scene a fresh start opens on: the splash, which moves on to the start screen.</summary>
    public const string FirstScene = "LoginSplash";

    public static void Register(Device device)
    {
        device.Scenes.Register("LoginSplash", LoginSplashScene.Build);
        MatchScenes.Register(device);
        device.Scenes.Register(MenuSceneBuilder.SceneName, MenuSceneBuilder.Build);
    }
}
