/*
 * Puts up the splash from plain scene objects and hands over to a loader. Build makes one
 * stretched root with the back key handler, the background and a splash layer, fills that layer,
 * and last adds SignInSceneLoader with references to the root and the splash. BuildSplash sets its
 * rows by offsets from the top centre, and the motion comes from looping or one-shot
 * WidgetAnimation clips that are started as soon as they are made.
 */
using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.scenes;

/// <summary>
/// The sign-in scene. Its splash (the game's name, the four seat colours, a tagline and a spinner)
/// shows at once, drawn without the art library; the login screen, its dialogs and the online objects
/// follow a few frames later, once the art is made (<see cref="SignInSceneLoader"/>).
/// </summary>
public static class LoginSplashScene
{
    public const string TitleText = "Dicemarch";
    public const string TaglineText = "Roll the die · race your pawns home";
    public const string LoadingText = "Loading…";

    private static readonly Color Tagline = Color.FromHex("#C3C8F5");
    private static readonly Color Muted = Color.FromHex("#9AA0D8");

    public static void Build(Device device)
    {
        var root = device.CreateObject("LoginSplash");
        root.Stretch = true;
        root.AddComponent<BackKey>();

        var background = root.CreateChild("Background");
        background.Stretch = true;
        background.AddComponent<Image>().Picture = SplashArt.Background((int)device.CanvasSize.X, (int)device.CanvasSize.Y);

        var splash = root.CreateChild("SplashCanvas");
        splash.Stretch = true;
        BuildSplash(splash);
        // Both references are set in the initializer, before the component is attached, so the
        // loader has them from its first callback.
        root.AddComponent(new SignInSceneLoader { Root = root, SplashCanvas = splash });
    }

    private static void BuildSplash(SceneObject root)
    {
        var title = root.CreateChild("Title");
        title.Anchor = new Vector2(0.5f, 0);
        title.Position = new Vector2(0, 215);
        title.Size = new Vector2(1000, 150);
        var titleText = title.AddComponent<Text>();
        titleText.Content = TitleText;
        titleText.FontSize = 120;
        titleText.Bold = true;
        titleText.Shadow = true;
        // The clip's move ends at this point, so it must equal Position above; if only Position
        // changes, the title still settles at 215.
        EnterWith(title, 0f, new Vector2(0, 215));

        var seats = root.CreateChild("SeatColours");
        seats.Anchor = new Vector2(0.5f, 0);
        seats.Position = new Vector2(0, 345);
        seats.Size = new Vector2(320, 64);
        // Centres land at x 40, 120, 200 and 280 for four colours, which fills the 320 wide row
        // evenly; a fifth would need a wider row.
        for (int i = 0; i < SplashArt.SeatColors.Length; i++)
        {
            var pawn = seats.CreateChild("Pawn" + i);
            pawn.Anchor = new Vector2(0, 0.5f);
            var rest = new Vector2(40 + i * 80, 0);
            pawn.Position = rest;
            pawn.Size = new Vector2(60, 60);
            pawn.AddComponent<Image>().Picture = SplashArt.Pawn(SplashArt.SeatColors[i], 120);
            Bob(pawn, rest, 0.35f + i * 0.14f);
        }

        var tagline = root.CreateChild("Tagline");
        tagline.Anchor = new Vector2(0.5f, 0);
        tagline.Position = new Vector2(0, 430);
        tagline.Size = new Vector2(900, 40);
        var taglineText = tagline.AddComponent<Text>();
        taglineText.Content = TaglineText;
        taglineText.FontSize = 26;
        taglineText.Color = Tagline;
        EnterWith(tagline, 0.15f, new Vector2(0, 430));

        var spinner = root.CreateChild("LoadingIndicator");
        spinner.Anchor = new Vector2(0.5f, 0);
        spinner.Position = new Vector2(0, 565);
        spinner.Size = new Vector2(64, 64);
        spinner.AddComponent<Image>().Picture = SplashArt.Ring(128);
        var spin = spinner.AddComponent<WidgetAnimation>();
        spin.AddState("Spin", new AnimationClip(1.1f) { Loop = true }.Rotate(0, 360));
        spin.Play("Spin");

        var loading = root.CreateChild("LoadingText");
        loading.Anchor = new Vector2(0.5f, 0);
        loading.Position = new Vector2(0, 625);
        loading.Size = new Vector2(400, 30);
        var loadingText = loading.AddComponent<Text>();
        loadingText.Content = LoadingText;
        loadingText.FontSize = 18;
        loadingText.Color = Muted;
        var pulse = loading.AddComponent<WidgetAnimation>();
        // Two halves of 0.8 seconds fill the 1.6 second loop and end at the 0.45 it starts from,
        // so the text does not jump when the loop restarts.
        pulse.AddState("Pulse", new AnimationClip(1.6f) { Loop = true }
            .Fade(0.45f, 1f, 0, 0.8f, Ease.InOutQuad)
            .Fade(1f, 0.45f, 0.8f, 0.8f, Ease.InOutQuad));
        pulse.Play("Pulse");
    }

    // Rises a little and fades in, so nothing pops onto the screen.
    private static void EnterWith(SceneObject target, float delay, Vector2 rest)
    {
        var animation = target.AddComponent<WidgetAnimation>();
        // The first fade holds the target at zero during the delay, or it would show before its
        // entrance. For the tagline, a delay of 0.15 gives a 0.65 second clip: invisible until
        // 0.15, then up 18 units and in over 0.5.
        animation.AddState("Enter", new AnimationClip(delay + 0.5f)
            .Fade(0, 0, 0, delay)
            .Fade(0, 1, delay, 0.5f, Ease.OutQuad)
            .Move(rest + new Vector2(0, 18), rest, delay, 0.5f, Ease.OutQuad));
        animation.Play("Enter");
    }

    // Each pawn hops in turn, like a row of pieces waiting for the first roll.
    private static void Bob(SceneObject pawn, Vector2 rest, float delay)
    {
        var animation = pawn.AddComponent<WidgetAnimation>();
        var up = rest - new Vector2(0, 10);
        // The loop lasts 1.8 seconds whatever the delay, so the pawns keep their offsets from
        // round to round. Pawn 3 starts at 0.35 + 3 × 0.14 = 0.77 and lands 0.48 later, at 1.25,
        // then rests. A delay above 1.32 would run past the loop's end.
        animation.AddState("Bob", new AnimationClip(1.8f) { Loop = true }
            .Move(rest, rest, 0, delay)
            .Move(rest, up, delay, 0.22f, Ease.OutQuad)
            .Move(up, rest, delay + 0.22f, 0.26f, Ease.InQuad));
        animation.Play("Bob");
    }
}
