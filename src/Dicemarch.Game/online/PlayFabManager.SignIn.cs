using System.Text;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Game.online;

// The ways of signing in: guest, e-mail account (log-in, registration, recovery) and the social network.
public sealed partial class PlayFabManager
{
    public const string RecoverySentText = "Email sent to your address. Check your inbox";
    public const string RecoveryFailedText = "Account with specified email doesn't exist";

    // Widgets of the sign-in scene, set by the scene that builds them.
    public SceneObject? loginCanvas;
    /// <summary>
    /// The dialogs' widgets may be unset: the sign-in methods read a missing input as empty text
    /// and skip a missing label or canvas.
    /// </summary>
    public InputField? loginEmail;
    public InputField? loginPassword;
    public SceneObject? loginInvalidEmailorPassword;
    public SceneObject? registerCanvas;
    public InputField? regiterEmail;
    public InputField? registerPassword;
    public InputField? registerNickname;
    public Text? registerInvalidInput;
    public InputField? resetPasswordEmail;
    public Text? resetPasswordInformationText;

    /// <summary>Guest sign-in with the device's guest identity (made once and kept).</summary>
    public void Login()
    {
        if (backend is null)
        {
            ShowConnectionLost();
            return;
        }
        // The same identity has to be sent on each start, as it is what leads the backend to the
        // same guest account.
        string guestId = GuestIdentity();
        backend.LoginWithCustomId(guestId, true, result =>
        {
            PlayFabId = result.PlayerId;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (result.NewlyCreated)
            {
                // Comes before the values update below, so the generated name and the logged type
                // are applied on top of the initial data.
                setInitNewAccountData(false);
                values[MyPlayerData.PlayerName] = NewGuestName(Device.Random);
            }
            else
            {
                // A returning guest gets no name entry in values, so the update below leaves the
                // name in the profile alone.
                CheckIfFirstTitleLogin(PlayFabId, false);
            }
            values[MyPlayerData.LoggedTypeKey] = SignInSettings.Guest;
            UpdateDisplayNameToId();
            GameManager.Instance.myPlayerData.UpdateUserData(values);
            Device.Settings.SetString(SignInSettings.LoggedTypeKey, SignInSettings.Guest);
            Device.Settings.Save();
            Social?.showLoadingCanvas();
            GetPhotonToken();
        }, error =>
        {
            Device.Log.Error($"guest sign-in failed: {error.Message}");
            ShowConnectionLost();
        });
    }

    /// <summary>E-mail log-in with the stored account, or with the dialog's fields when none is stored.</summary>
    public void LoginWithEmailAccount()
    {
        loginInvalidEmailorPassword?.SetActive(false);
        var settings = Device.Settings;
        string email, password;
        // A stored address wins over whatever the dialog holds. Its presence alone decides; if the
        // password is then missing, an empty one is sent.
        if (settings.HasKey(SignInSettings.EmailAccountKey))
        {
            email = settings.GetString(SignInSettings.EmailAccountKey);
            password = StoredPassword() ?? "";
        }
        else
        {
            email = loginEmail?.Text ?? "";
            password = loginPassword?.Text ?? "";
        }
        if (backend is null)
        {
            ShowEmailLoginFailed("no game server");
            return;
        }
        backend.LoginWithEmailAddress(email, password, result =>
        {
            PlayFabId = result.PlayerId;
            loginCanvas?.SetActive(false);
            // Stored after the backend has accepted the pair, so a mistyped password does not
            // replace a working one.
            StoreEmailAccount(email, password);
            if (result.NewlyCreated) setInitNewAccountData(false);
            else CheckIfFirstTitleLogin(PlayFabId, false);
            backend.GetUserData(PlayFabId, profile =>
            {
                var gm = GameManager.Instance;
                // The name in the profile wins over the local one. If the profile has none, the
                // local name is written to it; if both are missing, nothing happens.
                if (profile.Data.TryGetValue(MyPlayerData.PlayerName, out var name)) gm.nameMy = name.Value;
                else if (gm.nameMy is { } current)
                    gm.myPlayerData.UpdateUserData(new Dictionary<string, string> { [MyPlayerData.PlayerName] = current });
            }, e => Device.Log.Warning($"name check failed: {e.Message}"));
            Social?.showLoadingCanvas();
            GetPhotonToken();
        }, error => ShowEmailLoginFailed(error.Message));
    }

    /// <summary>Registers an e-mail account from the registration dialog, after checking its fields.</summary>
    public void RegisterNewAccountWithID()
    {
        string email = regiterEmail?.Text ?? "";
        string password = registerPassword?.Text ?? "";
        string nickname = registerNickname?.Text ?? "";
        ShowRegisterError(null);
        // Checked before the backend is looked at, so bad input is reported as such even with no
        // server.
        if (!RegistrationCheck.IsValid(email, password, nickname))
        {
            ShowRegisterError(RegistrationCheck.InvalidInputText);
            return;
        }
        if (backend is null)
        {
            ShowRegisterError("The game server cannot be reached.");
            return;
        }
        backend.RegisterUser(email, password, result =>
        {
            PlayFabId = result.PlayerId;
            registerCanvas?.SetActive(false);
            StoreEmailAccount(email, password);
            GameManager.Instance.nameMy = nickname;
            // The initial data goes first; the nickname and logged type written below must land on
            // top of it.
            setInitNewAccountData(false);
            UpdateDisplayNameToId();
            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>
            {
                [MyPlayerData.LoggedTypeKey] = SignInSettings.EmailAccount,
                [MyPlayerData.PlayerName] = nickname,
            });
            Social?.showLoadingCanvas();
            GetPhotonToken();
        }, error => ShowRegisterError(error.Message));
    }

    /// <summary>Asks for the recovery e-mail of the recovery dialog's address.</summary>
    public void resetPassword()
    {
        resetPasswordInformationText?.Owner.SetActive(false);
        // Used by the callbacks as well, so the label stays hidden until there is an answer to
        // show.
        void Show(string text)
        {
            if (resetPasswordInformationText is null) return;
            resetPasswordInformationText.Content = text;
            resetPasswordInformationText.Owner.SetActive(true);
        }
        if (backend is null)
        {
            Show(RecoveryFailedText);
            return;
        }
        // Whatever the error, the same failure text appears; the backend's own message is dropped.
        backend.SendAccountRecoveryEmail(resetPasswordEmail?.Text ?? "", () => Show(RecoverySentText), _ => Show(RecoveryFailedText));
    }

    /// <summary>Social sign-in with the social network's current access token (the social login has run first).</summary>
    public void LoginWithFacebook()
    {
        string? token = Social?.AccessToken;
        // Without a token there is nothing to sign in with, so the backend is not contacted and
        // the player sees the connection dialog.
        if (backend is null || string.IsNullOrEmpty(token))
        {
            ShowConnectionLost();
            return;
        }
        backend.LoginWithSocialToken(token, true, result =>
        {
            PlayFabId = result.PlayerId;
            var gm = GameManager.Instance;
            // The flag passed on selects the initial data for a social account; the guest and
            // e-mail paths pass false.
            if (result.NewlyCreated) setInitNewAccountData(true);
            else CheckIfFirstTitleLogin(PlayFabId, true);
            UpdateDisplayNameToId();
            var values = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [MyPlayerData.LoggedTypeKey] = SignInSettings.Facebook,
                [MyPlayerData.FacebookIDKey] = gm.facebookIDMy ?? "",
            };
            // A new account takes the social name with the update below. An existing one is asked
            // first: a name in its profile becomes the local name, and only if there is none are
            // the social name and avatar written.
            if (result.NewlyCreated) values[MyPlayerData.PlayerName] = gm.nameMy ?? "";
            else backend.GetUserData(PlayFabId, profile =>
            {
                if (profile.Data.TryGetValue(MyPlayerData.PlayerName, out var name)) gm.nameMy = name.Value;
                else gm.myPlayerData.UpdateUserData(new Dictionary<string, string>
                {
                    [MyPlayerData.PlayerName] = gm.nameMy ?? "",
                    [MyPlayerData.AvatarIndexKey] = MyPlayerData.SocialAvatar,
                });
            }, e => Device.Log.Warning($"name check failed: {e.Message}"));
            values[MyPlayerData.PlayerAvatarUrlKey] = gm.avatarMyUrl ?? "";
            gm.myPlayerData.UpdateUserData(values);
            GetPhotonToken();
        }, error =>
        {
            Device.Log.Error($"social sign-in failed: {error.Message}");
            ShowConnectionLost();
        });
    }

    /// <summary>Links the social account to the signed-in account, with the link bonus.</summary>
    public void LinkFacebookAccount()
    {
        string? token = Social?.AccessToken;
        if (backend is null || string.IsNullOrEmpty(token))
        {
            ShowConnectionLost();
            return;
        }
        backend.LinkSocialAccount(token, true, () =>
        {
            var gm = GameManager.Instance;
            var values = new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [MyPlayerData.LoggedTypeKey] = SignInSettings.Facebook,
                [MyPlayerData.FacebookIDKey] = gm.facebookIDMy ?? "",
                [MyPlayerData.PlayerAvatarUrlKey] = gm.avatarMyUrl ?? "",
                [MyPlayerData.PlayerName] = gm.nameMy ?? "",
                [MyPlayerData.AvatarIndexKey] = MyPlayerData.SocialAvatar,
            };
            // The server pays the link bonus itself; the coins are read back from it.
            if (Find<Image>(gm.myAvatarWidget) is { } avatar && gm.facebookAvatar is { } picture) avatar.Picture = picture;
            if (Find<Text>(gm.myNameWidget) is { } label) label.Content = gm.nameMy ?? "";
            gm.myPlayerData.UpdateUserData(values);
            CoinAccount.Instance.Refresh();
            (gm.FacebookLinkButton as SceneObject ?? (gm.FacebookLinkButton as Component)?.Owner)?.SetActive(false);
            // Only now: the next start signs in through the social network into this same account.
            Device.Settings.SetString(SignInSettings.LoggedTypeKey, SignInSettings.Facebook);
            Device.Settings.Save();
        }, error =>
        {
            Device.Log.Error($"linking the social account failed: {error.Message}");
            ShowConnectionLost();
        });
    }

    /// <summary>"Guest" and 6 digits from 0 to 8 (never 9).</summary>
    public static string NewGuestName(IRandomSource random)
    {
        // The capacity of 11 is the 5 letters of "Guest" plus 6 digits.
        var name = new StringBuilder("Guest", 11);
        // The upper bound is exclusive: draws 0, 4, 8, 1, 2, 3 give "Guest048123". That makes
        // 531441 possible names, so two guests can share one; GuestIdentity tells them apart.
        for (int i = 0; i < 6; i++) name.Append((char)('0' + random.Range(0, 9)));
        return name.ToString();
    }

    private string GuestIdentity()
    {
        var settings = Device.Settings;
        string stored = settings.GetString(SignInSettings.GuestIdentityKey);
        // A stored value is returned exactly as written if it parses as a GUID. Empty or damaged
        // text is replaced by a new identity, which no longer leads to the earlier guest account.
        if (Guid.TryParse(stored, out _)) return stored;
        string made = Guid.NewGuid().ToString("D");
        settings.SetString(SignInSettings.GuestIdentityKey, made);
        // Saved before the identity is first used, so an account created with it can be found
        // again on the next start.
        settings.Save();
        return made;
    }

    // The password is kept encrypted; a plain one left by an older build is moved there once.
    private string? StoredPassword()
    {
        var settings = Device.Settings;
        if (settings.HasKey(SignInSettings.PasswordKey))
        {
            // Copied before the plain entry is deleted: if the program stops in between, the entry
            // is still there and the move is repeated next time.
            Device.Credentials.Set(SignInSettings.PasswordKey, settings.GetString(SignInSettings.PasswordKey));
            settings.DeleteKey(SignInSettings.PasswordKey);
            settings.Save();
        }
        // May be null when nothing is stored; LoginWithEmailAccount turns that into an empty
        // password.
        return Device.Credentials.Get(SignInSettings.PasswordKey);
    }

    /// <summary>
    /// Once the address is stored, LoginWithEmailAccount uses this account in place of the dialog's
    /// fields. The password goes to the credential store, the address and the logged type to the
    /// settings.
    /// </summary>
    private void StoreEmailAccount(string email, string password)
    {
        var settings = Device.Settings;
        settings.SetString(SignInSettings.EmailAccountKey, email);
        Device.Credentials.Set(SignInSettings.PasswordKey, password);
        settings.SetString(SignInSettings.LoggedTypeKey, SignInSettings.EmailAccount);
        settings.Save();
    }

    /// <summary>
    /// Uses PlayFabId, so call it after a sign-in has set it. A failure is just logged and does not
    /// hold up the sign-in.
    /// </summary>
    private void UpdateDisplayNameToId() =>
        backend?.UpdateDisplayName(PlayFabId, _ => { }, error => Device.Log.Warning($"display name update failed: {error.Message}"));

    private void ShowEmailLoginFailed(string message)
    {
        Device.Log.Warning($"e-mail log-in failed: {message}");
        loginInvalidEmailorPassword?.SetActive(true);
        // An automatic log-in at start fails behind the splash: bring the dialog up, or the splash would hang.
        Social?.ShowEmailLoginAfterFailure();
    }

    /// <summary>
    /// Null clears and hides the label, which is how a new attempt removes the previous error; text
    /// fills and shows it.
    /// </summary>
    private void ShowRegisterError(string? message)
    {
        if (registerInvalidInput is null) return;
        registerInvalidInput.Content = message ?? "";
        registerInvalidInput.Owner.SetActive(message is not null);
    }

    /// <summary>
    /// If no dialog is registered or found, nothing is shown and the caller simply ends.
    /// </summary>
    private void ShowConnectionLost() => Find<IConnectionLostDialog>(GameManager.Instance.connectionLost)?.showDialog();
}
