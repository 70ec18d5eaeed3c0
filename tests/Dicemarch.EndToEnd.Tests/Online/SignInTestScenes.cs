using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>
/// The scenes a headless device needs to sign in and play: a sign-in scene with the two kept managers
/// and no screens, an empty menu, and the real match scene.
/// </summary>
public static class SignInTestScenes
{
    public static void Register(Device device)
    {
        device.Scenes.Register(PlayFabManager.LoginSplashScene, d =>
        {
            d.CreateObject(PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
            d.CreateObject(FacebookManager.ObjectName).AddComponent<FacebookManager>();
        });
        device.Scenes.Register(PlayFabManager.MenuScene, d => d.CreateObject("Menu"));
        device.Scenes.Register(GameSceneBuilder.SceneName, GameSceneBuilder.Build);
    }
}
