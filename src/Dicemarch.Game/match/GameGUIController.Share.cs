using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.match;

// Sharing the finished match through the social network.
public sealed partial class GameGUIController
{
    public const string ShareSuccessLog = "ShareLink success!";

    /// <summary>The game's store page, the link every share points at.</summary>
    public static readonly string StorePageAddress = "https://play.google.com/store/apps/details?id=" + StaticStrings.AndroidPackageName;

    /// <summary>The finish window's share button; shown only to social-network players.</summary>
    public Button? ShareButton;

    /// <summary>The share reward of this match has been paid.</summary>
    public bool ShareRewarded { get; private set; }

    /// <summary>
    /// Shares the store page link on the social network. A share that went through without a post
    /// id claims the server's <see cref="StaticStrings.rewardCoinsForShareViaFacebook"/> once per match:
    /// pressing share again, or answers of shares sent before the first answer, claim nothing more.
    /// </summary>
    public void FacebookShare()
    {
        if (Device.Settings.GetString(SignInSettings.LoggedTypeKey) != SignInSettings.Facebook) return;
        if (GameManager.Instance.facebookManager is not FacebookManager { IsDestroyed: false, Social: { } social })
        {
            Device.Log.Warning("sharing needs the social network, which this run cannot reach");
            return;
        }
        social.ShareLink(new Uri(StorePageAddress), StaticStrings.facebookShareLinkTitle, "", result =>
        {
            if (result.Cancelled || !string.IsNullOrEmpty(result.Error))
            {
                Device.Log.Warning($"sharing failed: {result.Error ?? "cancelled"}");
                return;
            }
            if (result.Text("post_id") is { Length: > 0 } postId)
            {
                Device.Log.Info($"shared as post {postId}");
                return;
            }
            if (ShareRewarded || IsDestroyed) return;
            ShareRewarded = true;
            // The server pays the reward once per match it saw this player in.
            if (Owner.GetComponent<MatchRecorder>()?.Log.Start?.MatchId is { } matchId) ProfileEconomy.ClaimShareReward(matchId);
            else Device.Log.Warning("this match has no id on the game server; the share pays nothing");
            Device.Log.Info(ShareSuccessLog);
            if (ShareButton is not null) ShareButton.Interactable = false;
        });
    }
}
