/*
 * Lets tests create social accounts and take a device through the social login dialog.
 * SocialAccountAsync works directly on the server, while SocialLogin opens the dialog from the
 * sign-in scene, has FillLoginDialog type into it and press a button, and waits for the menu. The
 * remaining helpers read a device's log and its social picture.
 */
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Engine;
using Dicemarch.Game.online;
using Dicemarch.Game.platform.social;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Social;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.EndToEnd.Tests.Social;

/// <summary>A player's steps with the social network: an account on the stand-in, its login dialog.</summary>
public static class SocialNetworkSteps
{
    /// <summary>
    /// Used both to sign accounts up and to fill in the dialog, so an account made by
    /// SocialAccountAsync can log in through FillLoginDialog.
    /// </summary>
    public const string Password = "secret1";

    public static async Task<SocialUser> SocialAccountAsync(this OnlineWorld world, string name) =>
        await world.Server.Services.GetRequiredService<SocialAccounts>().SignUpAsync(new SocialSignUpRequest(name, Password));

    /// <summary>
    /// Destroyed and hidden screens are skipped, so null means that no dialog is open at the
    /// moment.
    /// </summary>
    public static SocialLoginScreen? LoginDialog(this OnlineDevice player) =>
        player.Read(() => player.Device.Objects.ComponentsOf<SocialLoginScreen>().FirstOrDefault(s => !s.IsDestroyed && s.IsShowing));

    /// <summary>Types name and password into the showing login dialog and presses one of its buttons.</summary>
    public static void FillLoginDialog(this OnlineWorld world, OnlineDevice player, string name, bool createAccount = false)
    {
        world.RunUntil(() => player.LoginDialog() is not null, 5, "the social login dialog");
        player.Do(() =>
        {
            var dialog = player.LoginDialog()!;
            dialog.NameField!.Text = name;
            dialog.PasswordField!.Text = Password;
            (createAccount ? dialog.CreateAccountButton : dialog.LogInButton)!.Click();
        });
    }

    /// <summary>
    /// Suits logins that should succeed: it fails unless the menu appears within 60 seconds, so a
    /// refused login has to be driven step by step.
    /// </summary>
    public static void SocialLogin(this OnlineWorld world, OnlineDevice player, string name)
    {
        world.RunUntil(() => player.SocialManager is not null, 5, "the sign-in scene");
        player.Do(() => player.SocialManager!.FBLoginWithoutLink());
        world.FillLoginDialog(player, name);
        world.RunUntil(() => player.InMenu, 60, $"{name} in the menu");
    }

    public static bool Logged(this OnlineDevice player, string text)
    {
        // Holding the lock keeps a writer that takes the same lock from changing the lines during
        // the search.
        lock (player.LogLines) return player.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    public static Picture? SocialPicture(this OnlineDevice player) => player.Read(() => player.Game.facebookAvatar);
}
