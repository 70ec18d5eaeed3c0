/*
 * Registers an account, restarts the device on the same data folder, then logs in from a second
 * device, all against one server. The player id ties the stages together: the restart and the
 * second device must both arrive at the id that registration gave. Each stage uses the account the
 * first one left on the server, so their order matters.
 */
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>E-mail accounts on the real server: registration with its checks, log-in, and the next start.</summary>
[Collection(OnlineWorld.Collection)]
public class EmailAccountTests
{
    private const string Password = "dice-and-pawns";

    [Fact]
    public async Task ARegisteredPlayerReachesTheMenuSignsInByItselfNextTimeAndAWrongPasswordIsRefused()
    {
        await using var world = await OnlineWorld.StartAsync();
        var eve = world.AddDevice("eve", seed: 71);
        world.Tap(eve, "EmailLoginButton");
        world.Tap(eve, "RegisterLink");
        world.RunUntil(() => eve.Shows("RegisterEmailInput"), 10, "the registration dialog");

        // An address that starts with a capital letter is refused before anything is sent.
        eve.Type("RegisterEmailInput", "Eve@example.com");
        eve.Type("RegisterPasswordInput", Password);
        eve.Type("RegisterNicknameInput", "Eve");
        world.Tap(eve, "RegisterButton");
        Assert.True(eve.Shows("RegisterErrorText"));
        Assert.Equal(RegistrationCheck.InvalidInputText, eve.Read(() => eve.Manager!.registerInvalidInput!.Content));

        // Only the address is retyped; the password and nickname entered before the refusal are
        // still in their fields.
        eve.Type("RegisterEmailInput", "eve@example.com");
        world.Tap(eve, "RegisterButton");
        world.RunUntil(() => eve.InMenu, 60, "eve in the menu");
        // 8000 already includes the 3000 that a completed sign-in credits, which is why the
        // restart below expects 11000.
        Assert.Equal(8000, eve.Read(() => eve.Game.myPlayerData.GetCoins()));
        Assert.Equal("Eve", eve.Read(() => eve.Game.nameMy));
        string id = eve.PlayerId();
        // The login type is read from the server's store, so the pending profile writes must reach
        // zero first.
        world.RunUntil(eve.WritesDone, 30, "eve's profile written");
        Assert.Equal(SignInSettings.EmailAccount, await world.StoredValue(id, MyPlayerData.LoggedTypeKey));

        // The next start signs in with the stored account; the password is never in the plain settings.
        eve.Restart();
        world.RunUntil(() => eve.InMenu, 60, "eve back in the menu by herself");
        Assert.Equal(id, eve.PlayerId());
        Assert.Equal(11000, eve.Read(() => eve.Game.myPlayerData.GetCoins()));
        string settingsFile = eve.Read(() => eve.Device.Settings.FilePath);
        eve.Do(() => eve.Device.Settings.Save());
        Assert.DoesNotContain(Password, File.ReadAllText(settingsFile));

        // A new device name means a new data folder, so no stored account signs this one in.
        var other = world.AddDevice("eve-laptop", seed: 72);
        world.Tap(other, "EmailLoginButton");
        world.RunUntil(() => other.Shows("LoginEmailInput"), 10, "the log-in dialog");
        other.Type("LoginEmailInput", "eve@example.com");
        other.Type("LoginPasswordInput", "not-her-password");
        world.Tap(other, "LoginButton");
        world.RunUntil(() => other.Shows("LoginErrorText"), 30, "the log-in error");
        Assert.False(other.InMenu);

        other.Type("LoginPasswordInput", Password);
        world.Tap(other, "LoginButton");
        world.RunUntil(() => other.InMenu, 60, "eve in the menu on her laptop");
        Assert.Equal(id, other.PlayerId());
    }
}
