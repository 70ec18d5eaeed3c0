using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online.config;
using Dicemarch.Game.platform.social;
using Dicemarch.Protocol.Social;

namespace Dicemarch.Game.online;

// The social network's side: its client, the login, the player's social name and picture, invitable
// friends and invitations.
public sealed partial class FacebookManager
{
    public const string NameQuery = "me?fields=name";
    public const string PictureQuery = "/me?fields=picture.width(200).height(200)";
    public const string InvitableFriendsQuery = "/me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)";

    /// <summary>The read permissions the social login asks for.</summary>
    public static readonly IReadOnlyList<string> ReadPermissions =
        [SocialPermissions.PublicProfile, SocialPermissions.Email, SocialPermissions.UserFriends];

    /// <summary>The player's social-network name and picture, once they have arrived.</summary>
    public string? name;
    public Picture? sprite;

    /// <summary>The social network's client; null when this run has no server.</summary>
    public SocialNetworkClient? Social { get; private set; }

    /// <summary>The social network's current access token; empty until a social login has run.</summary>
    public string? AccessToken => Social?.CurrentAccessToken?.TokenString;

    /// <summary>Starts the social network's client, then resumes the stored way of signing in.</summary>
    private void StartSocialNetwork()
    {
        EnsureSocialClient();
        if (Social is null)
        {
            // Without a server the guest and e-mail ways still run, to show that they cannot sign in.
            initSession();
            return;
        }
        if (Social.IsInitialized)
        {
            Social.ActivateApp();
            initSession();
        }
        else
        {
            Social.Init(InitCallback);
        }
    }

    /// <summary>The social network's client is ready.</summary>
    public void InitCallback()
    {
        if (Social is not { IsInitialized: true } social)
        {
            Device.Log.Warning("the social network could not be initialised");
            return;
        }
        social.ActivateApp();
        initSession();
    }

    /// <summary>A stored social sign-in: the token's user id, then the name and picture queries.</summary>
    private void ResumeSocialSession()
    {
        if (Social?.CurrentAccessToken is not { } token)
        {
            Device.Log.Warning("this device signs in with the social network, but holds no token of it; log in again");
            ShowLoginScreen();
            return;
        }
        GameManager.Instance.facebookIDMy = token.UserId;
        callApiToGetName();
        LoggedIn = true;
    }

    // Made at start, or at the first press of the social button when that comes in the same frame.
    private void EnsureSocialClient()
    {
        if (Social is null && OnlineServices.Instance.ServerUrl is { } url && Uri.TryCreate(url, UriKind.Absolute, out var address))
            Social = new SocialNetworkClient(address, Device);
    }

    private void StartSocialLogin()
    {
        EnsureSocialClient();
        if (Social is null)
        {
            Device.Log.Warning("the social network cannot be reached: there is no game server");
            SetSignInButtons(true);
            return;
        }
        Social.LoginScreen ??= scenes.SocialLoginDialogBuilder.Build(Owner);
        SetSignInButtons(false);
        Social.LogInWithReadPermissions(ReadPermissions, AuthCallback);
    }

    /// <summary>The login screen's answer.</summary>
    public void AuthCallback(SocialLoginResult result)
    {
        var gm = GameManager.Instance;
        if (result.AccessToken is not { } token)
        {
            if (result.Error is { } error) Device.Log.Warning($"social login failed: {error}");
            SetSignInButtons(true);
            return;
        }
        gm.facebookIDMy = token.UserId;
        // A link stores the social sign-in once the backend has linked the account: stored before, a
        // failed link would make the next start sign in to a new account instead of this one.
        if (!gm.LinkFbAccount)
        {
            Device.Settings.SetString(SignInSettings.LoggedTypeKey, SignInSettings.Facebook);
            Device.Settings.Save();
            loginCanvas?.SetActive(false);
            splashCanvas?.SetActive(true);
            initSession();
        }
        else
        {
            ResumeSocialSession();
        }
    }

    public void callApiToGetName()
    {
        if (Social is null) return;
        Social.API(NameQuery, APICallbackName);
    }

    public void APICallbackName(SocialResult response)
    {
        if (IsDestroyed) return;
        if (response.Error is { } error) Device.Log.Warning($"social name query failed: {error}");
        // The name from the social network becomes the profile's name: what a name may not hold is left out.
        else if (Protocol.Backend.PlayerNames.Clean(response.Text("name")) is { Length: > 0 } answered) GameManager.Instance.nameMy = name = answered;
        // The picture's answer starts the backend sign-in, which reads the name: asked for only now, the name is always there first.
        getMyProfilePicture(GameManager.Instance.facebookIDMy ?? "");
    }

    public void getMyProfilePicture(string userID)
    {
        if (Social is null) return;
        Social.API(PictureQuery, OnPictureAnswer);
    }

    private void OnPictureAnswer(SocialResult response)
    {
        if (IsDestroyed) return;
        var gm = GameManager.Instance;
        if (response.Error is { } error || response.Text("picture", "data", "url") is not { } url)
        {
            Device.Log.Warning($"social picture query failed: {response.Error ?? "the answer has no picture address"}");
            OnSocialSessionFailed(response.ErrorCode == SocialResult.InvalidAccessTokenCode);
            return;
        }
        gm.avatarMyUrl = url;
        loadImageMy(url);
        if (playFab is null) return;
        if (gm.LinkFbAccount) playFab.LinkFacebookAccount();
        else playFab.LoginWithFacebook();
    }

    public void loadImageMy(string url) => Device.Platform.DownloadPicture(url, picture =>
    {
        if (IsDestroyed) return;
        var gm = GameManager.Instance;
        sprite = picture;
        gm.avatarMy = picture;
        gm.facebookAvatar = picture;
        // A link may have answered before the picture arrived: the menu shows it now.
        if (gm.myPlayerData.GetValue(MyPlayerData.AvatarIndexKey) == MyPlayerData.SocialAvatar
            && (gm.myAvatarWidget as Image ?? (gm.myAvatarWidget as SceneObject)?.GetComponent<Image>()) is { IsDestroyed: false } avatar)
            avatar.Picture = picture;
    }, error => Device.Log.Warning($"social picture download failed: {error}"));

    /// <summary>Runs the invitable-friends query and hands each friend to the friends window.</summary>
    public void getFacebookInvitableFriends()
    {
        if (Social is null) return;
        Social.API(InvitableFriendsQuery, response =>
        {
            if (response.Error is { } error)
            {
                Device.Log.Warning($"invitable friends query failed: {error}");
                return;
            }
            if (GameManager.Instance.facebookFriendsMenu is not IInvitableFriendsList list) return;
            foreach (var friend in response.Data)
            {
                var entry = new SocialResult(friend, null);
                if (entry.Text("id") is not { } id) continue;
                list.AddFacebookFriend(entry.Text("name") ?? "", id, entry.Text("picture", "data", "url") ?? "");
            }
        });
    }

    /// <summary>
    /// Sends the game's invitation to one social friend; an answer that is neither cancelled nor an
    /// error counts as sent. <paramref name="sent"/> gets the app request's id, or null when it did not go.
    /// </summary>
    public void InviteFriend(string recipientId, Action<string?>? sent = null)
    {
        if (Social is null)
        {
            sent?.Invoke(null);
            return;
        }
        Social.AppRequest(StaticStrings.facebookInviteMessage, [recipientId], result =>
        {
            if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
            {
                Device.Log.Warning($"the invitation was not sent: {result.Error ?? "cancelled"}");
                sent?.Invoke(null);
                return;
            }
            // The server pays the reward for this id only, so an answer without one earns nothing.
            string? request = result.Text("request");
            if (string.IsNullOrEmpty(request)) Device.Log.Warning("the invitation went, but the social network named no request");
            sent?.Invoke(string.IsNullOrEmpty(request) ? null : request);
        });
    }

    // The resumed or new session cannot go on: a refused token sends the player back to the login
    // screen to log in again; anything else is a connection problem.
    private void OnSocialSessionFailed(bool tokenRefused)
    {
        if (GameManager.Instance.LinkFbAccount) return;
        LoggedIn = false;
        if (tokenRefused)
        {
            Social?.LogOut();
            ShowLoginScreen();
            SetSignInButtons(true);
            return;
        }
        ShowConnectionLost();
    }

    private static void ShowConnectionLost()
    {
        if (GameManager.Instance.connectionLost is IConnectionLostDialog { } dialog and not Component { IsDestroyed: true }) dialog.showDialog();
    }
}
