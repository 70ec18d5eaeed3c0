/*
 * Maps the list, add and remove requests of the friends list. In each handler the list's owner is
 * the SignedInPlayer's id, never a value from the body or path, so a caller can only touch its own
 * list. The store does the work and reports the outcome, which the handlers turn into an empty
 * success or a BackendException with a matching status and code.
 */
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>The signed-in player's own friends list: add by player id, remove, list.</summary>
public static class FriendsEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;

        routes.MapGet(BackendRoutes.Friends, async (SignedInPlayer player, IGameStore store) =>
        {
            var friends = await store.GetFriendsAsync(player.PlayerId);
            // Only the id and display name go out; a player without friends gets an empty list.
            return Results.Json(new FriendsListResult([.. friends.Select(f => new FriendInfo(f.PlayerId, f.DisplayName))]), json.FriendsListResult);
        });

        routes.MapPost(BackendRoutes.Friends, async (SignedInPlayer player, HttpContext context, IGameStore store, TimeProvider time) =>
        {
            string friendId = (await JsonBody.ReadAsync(context, json.AddFriendRequest)).FriendPlayerId;
            // Checked before the store is called, so nothing is written for such a request.
            if (friendId == player.PlayerId) throw BackendException.BadRequest("A player cannot add itself as a friend.");
            // A result without a case here falls through to the success answer, so a new refusal
            // added to FriendAddResult needs its own case.
            switch (await store.AddFriendAsync(player.PlayerId, friendId, time.GetUtcNow()))
            {
                case FriendAddResult.UnknownPlayer:
                    throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.PlayerNotFound, "No player has this id.");
                case FriendAddResult.AlreadyFriends:
                    throw new BackendException(StatusCodes.Status409Conflict, BackendErrorCodes.AlreadyFriends, "This player is already a friend.");
            }
            return Results.Json(new EmptyResult(), json.EmptyResult);
        });

        routes.MapDelete(BackendRoutes.FriendTemplate, async (string friendPlayerId, SignedInPlayer player, IGameStore store) =>
        {
            // False from the store means nothing was removed, and it is answered 404 rather than
            // passed off as a success.
            if (!await store.RemoveFriendAsync(player.PlayerId, friendPlayerId))
                throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.NotFriends, "This player is not a friend.");
            return Results.Json(new EmptyResult(), json.EmptyResult);
        });
    }
}
