/*
 * Takes two signed-in devices into a running private match. The order matters: both set the same
 * game type and stake, the creator makes the room, the joiner enters with its code, and the
 * creator starts once both are inside. Start returns when both devices are playing.
 */
using Dicemarch.EndToEnd.Tests.Online;
using Dicemarch.Game.board;
using Dicemarch.Game.online;

namespace Dicemarch.EndToEnd.Tests.Video;

/// <summary>The steps into a private match: one player creates the room, the other types its code, the creator starts.</summary>
public static class PrivateMatch
{
    public const int Stake = 500;

    public static void Start(OnlineWorld world, OnlineDevice creator, OnlineDevice joiner)
    {
        foreach (var player in new[] { creator, joiner })
            player.Do(() =>
            {
                var gm = GameManager.Instance;
                gm.type = MyGameType.Private;
                gm.payoutCoins = Stake;
                gm.requiredPlayers = 4;
            });
        creator.Do(() => PlayFabManager.Current!.CreatePrivateRoom());
        world.RunUntil(creator.InRoom, 10, "the private room made");
        // The code exists after the room is made, so it is read once the creator is inside.
        string code = creator.Read(() => creator.Game.privateRoomID)!;
        joiner.Do(() => PlayFabManager.Current!.JoinRoom(code));
        // The creator's own member list must show two before StartGame, because the joiner can be
        // in the room before the creator's device has heard of it.
        world.RunUntil(() => creator.Read(() => PlayFabManager.Current!.Room!.Members.Count) == 2 && joiner.InRoom(), 10, "both in the private room");
        creator.Do(() => PlayFabManager.Current!.StartGame());
        world.RunUntil(() => creator.Playing() && joiner.Playing(), 30, "both playing the private match");
    }
}
