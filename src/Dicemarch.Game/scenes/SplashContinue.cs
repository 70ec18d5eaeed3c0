using Dicemarch.Engine;
using Dicemarch.Game.scenes.art;

namespace Dicemarch.Game.scenes;

/// <summary>
/// Keeps the splash up while the device's art is made, then moves on to the next scene. The
/// splash stays at least <see cref="MinimumSeconds"/> so it never flickers past.
/// </summary>
public sealed class SplashContinue : Component
{
    public const float MinimumSeconds = 2.5f;

    /// <summary>The scene shown after the splash.</summary>
    public string NextScene { get; set; } = OfflineStartScene.SceneName;

    protected override void Start()
    {
        // Making the art here keeps the first frames of the next scene smooth.
        _ = ArtLibrary.Current;
        Invoke(nameof(Continue), MinimumSeconds, Continue);
    }

    private void Continue() => Device.Scenes.LoadScene(NextScene);
}
