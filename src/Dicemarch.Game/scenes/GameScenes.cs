using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>The game's scenes, registered on a device in one place.</summary>
public static class GameScenes
{
    /// <summary>The scene a fresh start opens on.</summary>
    public const string FirstScene = "LoginSplash";

    public static void Register(Device device)
    {
        device.Scenes.Register(FirstScene, LoginSplashScene.Build);
    }
}
