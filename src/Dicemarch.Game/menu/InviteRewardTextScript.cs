using Dicemarch.Engine;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.menu;

/// <summary>The friends window's label of what inviting a social-network friend earns.</summary>
public sealed class InviteRewardTextScript : Component
{
    public static string RewardText => "Earn " + CoinText.Amount(StaticStrings.rewardCoinsForFriendInvite) + " coins";

    protected override void Awake()
    {
        if (Owner.GetComponent<Text>() is { } label) label.Content = RewardText;
    }
}
