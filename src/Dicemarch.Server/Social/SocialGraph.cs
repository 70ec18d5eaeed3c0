/*
 * Answers profile and friend queries and carries out friend links, app requests and link posts for
 * an authenticated caller. The two Write methods demand a permission, parse the wanted fields and
 * pass each account to WriteUser. The three actions need no particular permission; they check the
 * whole request first and write to the store last, so a refused one leaves nothing behind. Account
 * names are looked up through the same key that sign-up uses.
 */
using System.Text.Json;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Social;

/// <summary>
/// The graph answers and actions: one's own profile, invitable friends, friend links, app requests
/// and link posts. Answers carry only the fields asked for, in the network's JSON shape.
/// </summary>
public sealed class SocialGraph(ISocialStore store, PublicAddress address, TimeProvider time)
{
    /// <summary>
    /// Pixels per side, used when a request names no size, both here and by the picture route.
    /// </summary>
    public const int DefaultPictureSize = 100;
    /// <summary>
    /// What an answer holds when the request names no fields.
    /// </summary>
    private static readonly GraphField[] DefaultFields = [new(GraphFields.Id), new(GraphFields.Name)];

    public async Task WriteMeAsync(SocialCaller caller, string? fields, Utf8JsonWriter json)
    {
        caller.Require(SocialPermissions.PublicProfile);
        var wanted = GraphFields.Parse(fields, DefaultFields);
        // A token whose account cannot be found is treated like an invalid token, which sends the
        // client back to log in.
        var me = await store.FindSocialAccountAsync(caller.SocialId) ?? throw SocialRefusal.InvalidToken();
        WriteUser(json, me, wanted);
    }

    public async Task WriteInvitableFriendsAsync(SocialCaller caller, string? fields, int? limit, Utf8JsonWriter json)
    {
        caller.Require(SocialPermissions.UserFriends);
        var wanted = GraphFields.Parse(fields, DefaultFields);
        // Without a limit 25 friends are listed; a larger wish is cut to the maximum rather than
        // refused.
        int count = Math.Clamp(limit ?? 25, 1, SocialLimits.MaxFriendsListed);
        var friends = await store.GetInvitableFriendsAsync(caller.SocialId, count);
        // The list is wrapped in an object, as in {"data":[...]}, and stays an empty array when
        // there are no friends to invite.
        json.WriteStartObject();
        json.WriteStartArray("data");
        foreach (var friend in friends) WriteUser(json, friend, wanted);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    public async Task<SocialUser> BefriendAsync(SocialCaller caller, FriendLinkRequest request)
    {
        string key = SocialAccountRecord.KeyOf(request.Name ?? "");
        // An empty or overlong name ends in the same 404 as an unknown one, without a lookup.
        var friend = key.Length is > 0 and <= SocialLimits.MaxNameLength ? await store.FindSocialAccountByNameAsync(key) : null;
        if (friend is null)
            throw new BackendException(StatusCodes.Status404NotFound, SocialErrorCodes.UnknownUser, "No social account has this name.");
        if (friend.SocialId == caller.SocialId) throw SocialRefusal.BadRequest("An account cannot befriend itself.");
        // A link counts for both accounts, so either one being full refuses it.
        if (await store.CountSocialFriendsAsync(caller.SocialId) >= SocialLimits.MaxFriends
            || await store.CountSocialFriendsAsync(friend.SocialId) >= SocialLimits.MaxFriends)
            throw new BackendException(StatusCodes.Status409Conflict, SocialErrorCodes.TooManyFriends,
                $"An account can have at most {SocialLimits.MaxFriends} friends.");
        await store.AddSocialFriendsAsync(caller.SocialId, friend.SocialId, time.GetUtcNow());
        return new SocialUser(friend.SocialId, friend.Name);
    }

    public async Task<AppRequestResult> SendAppRequestAsync(SocialCaller caller, AppRequest request)
    {
        string message = request.Message ?? "";
        if (message.Length > SocialLimits.MaxMessageLength)
            throw SocialRefusal.BadRequest($"The message is longer than {SocialLimits.MaxMessageLength} characters.");
        // Duplicates go before counting, so ["1","1","2"] is two recipients. Storage needs this
        // too: request id and recipient together form the primary key of social_app_requests.
        var to = (request.To ?? []).Distinct(StringComparer.Ordinal).ToList();
        if (to.Count is 0 or > SocialLimits.MaxRecipients || to.Any(id => id.Length is 0 or > 32))
            throw SocialRefusal.BadRequest($"Send a request to 1 to {SocialLimits.MaxRecipients} friends by their user ids.");
        var friends = await store.FilterSocialFriendsAsync(caller.SocialId, to);
        // One recipient who is not a friend refuses the whole request; nothing is sent to the
        // others.
        if (to.FirstOrDefault(id => !friends.Contains(id)) is { } stranger)
            throw new BackendException(StatusCodes.Status400BadRequest, SocialErrorCodes.NotFriends,
                $"User {stranger} is not a friend of this account; requests go to friends only.");
        string requestId = SocialIds.NewId();
        await store.RecordAppRequestAsync(requestId, caller.SocialId, to, message, time.GetUtcNow());
        return new AppRequestResult(requestId, to);
    }

    public async Task<ShareLinkResult> ShareLinkAsync(SocialCaller caller, ShareLinkRequest request)
    {
        // The link must parse as an absolute URI and use one of the two web schemes, so "/page"
        // and "mailto:" links are refused.
        if (request.Link is not { Length: > 0 and <= SocialLimits.MaxLinkLength } link
            || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw SocialRefusal.BadRequest($"The link must be an http or https address of at most {SocialLimits.MaxLinkLength} characters.");
        // Title and description are optional, but their columns are NOT NULL, so a missing one is
        // stored as empty text.
        string title = request.Title ?? "", description = request.Description ?? "";
        if (title.Length > SocialLimits.MaxTitleLength || description.Length > SocialLimits.MaxDescriptionLength)
            throw SocialRefusal.BadRequest(
                $"The title may have {SocialLimits.MaxTitleLength} characters and the description {SocialLimits.MaxDescriptionLength}.");
        // The post id is the account id, an underscore and a new id. The link is stored in the
        // parsed URI's normalised form, which can differ from the text sent.
        var post = new SocialPostRecord(caller.SocialId + "_" + SocialIds.NewId(), caller.SocialId, uri.AbsoluteUri, title, description, time.GetUtcNow());
        await store.RecordPostAsync(post);
        // The network tells the post's id only to apps that may publish for the user.
        return new ShareLinkResult(caller.Has(SocialPermissions.PublishActions) ? post.PostId : null);
    }

    /// <summary>
    /// An absolute URL, which the client fetches from the picture route in a separate request.
    /// </summary>
    public string PictureUrl(string socialId, int size) => address.BaseUrl + SocialRoutes.Picture(socialId, size);

    /// <summary>
    /// Writes one account as a JSON object. The id has no case in the switch because it is written
    /// once at the end; a case for it would repeat the property.
    /// </summary>
    private void WriteUser(Utf8JsonWriter json, SocialAccountRecord user, IReadOnlyList<GraphField> fields)
    {
        json.WriteStartObject();
        foreach (var field in fields)
        {
            switch (field.Name)
            {
                case GraphFields.Name:
                    json.WriteString("name", user.Name);
                    break;
                case GraphFields.Picture:
                    // Pictures are square, so the larger of width and height decides: 50 by 80
                    // gives 80, and width 50 alone gives 50. With neither, the default applies,
                    // and the result is clamped to the limits the picture route accepts.
                    int size = Math.Clamp(Math.Max(field.Width ?? 0, field.Height ?? 0) is > 0 and var asked ? asked : DefaultPictureSize,
                        SocialLimits.MinPictureSize, SocialLimits.MaxPictureSize);
                    json.WriteStartObject("picture");
                    json.WriteStartObject("data");
                    json.WriteNumber("height", size);
                    json.WriteNumber("width", size);
                    json.WriteBoolean("is_silhouette", true);
                    json.WriteString("url", PictureUrl(user.SocialId, size));
                    json.WriteEndObject();
                    json.WriteEndObject();
                    break;
            }
        }
        // The network answers the id with every object, asked for or not.
        json.WriteString("id", user.SocialId);
        json.WriteEndObject();
    }
}
