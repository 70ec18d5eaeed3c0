/*
 * Tests the social network end to end through HTTP: accounts, log-in, graph queries, friends, app
 * requests, shared links and the HTML page. Each test starts its own TestServer, makes accounts
 * with the SocialApi helpers and checks either the parsed answer or the refusal's status and error
 * code. The friends test also reads ISocialStore directly, to compare what was recorded with what
 * was answered, and runs on both SQLite and PostgreSQL.
 */
using System.Buffers.Binary;
using System.Net;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Social;

public sealed class SocialNetworkTests
{
    private static readonly SocialJsonContext Json = SocialJsonContext.Default;

    [Fact]
    public async Task The_login_screen_grants_a_token_that_answers_name_and_picture()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SocialAccountAsync("Ana Lima");

        Assert.Equal(SocialApi.GamePermissions, ana.Permissions);
        Assert.Equal("Ana Lima", (await server.GraphAsync("me?fields=name", ana)).GetProperty("name").GetString());
        var picture = await server.GraphAsync("me?fields=picture.width(200).height(200)", ana);
        string url = picture.GetProperty("picture").GetProperty("data").GetProperty("url").GetString()!;
        // The query asked for the picture alone, yet the answer must carry the id too.
        Assert.Equal(ana.UserId, picture.GetProperty("id").GetString());

        // The address is fetched without an access token, as a plain image download would be.
        using var download = await server.Http.GetAsync(url);
        byte[] png = await download.Content.ReadAsByteArrayAsync();
        Assert.Equal("image/png", download.Content.Headers.ContentType?.MediaType);
        // A PNG has an 8-byte signature, then the IHDR chunk's 4-byte length and 4-byte type, so
        // the big-endian width starts at byte 16 and the height at byte 20.
        Assert.Equal((200, 200), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
    }

    [Fact]
    public async Task Names_are_unique_whatever_their_case_and_wrong_credentials_get_one_answer()
    {
        await using var server = await TestServer.StartAsync();
        await server.SocialAccountAsync("Bruno");

        // The name differs from "Bruno" in case and in the spaces around it, and must still count
        // as taken.
        await (await server.SignUpAsync(" bruno ")).RefusedAsync(HttpStatusCode.Conflict, SocialErrorCodes.NameTaken);
        // Five characters are too few, while the helpers' default of seven is accepted.
        await (await server.SignUpAsync("Carla", "12345")).RefusedAsync(HttpStatusCode.BadRequest, SocialErrorCodes.InvalidPassword);
        await (await server.SignUpAsync("Bad\nName")).RefusedAsync(HttpStatusCode.BadRequest, SocialErrorCodes.InvalidName);
        string wrong = await (await server.SocialLogInAsync("Bruno", "not-it")).RefusedAsync(HttpStatusCode.Unauthorized, SocialErrorCodes.WrongNameOrPassword);
        string unknown = await (await server.SocialLogInAsync("Nobody")).RefusedAsync(HttpStatusCode.Unauthorized, SocialErrorCodes.WrongNameOrPassword);
        // A wrong password and an unknown name must be answered alike, so that the reply does not
        // reveal which names have accounts.
        Assert.Equal(wrong, unknown);
        // Name and password are right here, which leaves the unknown permission as the reason for
        // the refusal.
        await (await server.SocialLogInAsync("Bruno", permissions: ["everything"])).RefusedAsync(HttpStatusCode.BadRequest, SocialErrorCodes.InvalidRequest);
    }

    [Theory]
    [InlineData("me?fields=email")]
    [InlineData("me?fields=picture.width(x)")]
    [InlineData("me?fields=name.width(3)")]
    [InlineData("me/invitable_friends?limit=-1")]
    [InlineData("me/nothing")]
    public async Task Malformed_graph_queries_are_refused_with_a_message(string query)
    {
        await using var server = await TestServer.StartAsync();
        // The token holds the full game permissions, email included, so a refusal below comes from
        // the query and not from a missing permission.
        var ana = await server.SocialAccountAsync("Ana");
        var response = await server.GetAsync(SocialRoutes.Graph + query, ana.AccessToken);
        Assert.True(response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.NotFound, $"{query}: {(int)response.StatusCode}");
        // The status was narrowed to 400 or 404 just above; passing it back in leaves the error
        // code as the new thing being checked.
        await response.RefusedAsync(response.StatusCode, SocialErrorCodes.InvalidRequest);
    }

    [Fact]
    public async Task Graph_requests_need_a_live_token_with_the_right_permission()
    {
        await using var server = await TestServer.StartAsync();
        // Without the user_friends permission this token is valid but may not list invitable
        // friends, which separates 403 from the 401 answers.
        var onlyProfile = await server.SocialAccountAsync("Dora", [SocialPermissions.PublicProfile]);

        await (await server.GetAsync(SocialRoutes.Me)).RefusedAsync(HttpStatusCode.Unauthorized, SocialErrorCodes.InvalidAccessToken);
        await (await server.GetAsync(SocialRoutes.Me, "forged")).RefusedAsync(HttpStatusCode.Unauthorized, SocialErrorCodes.InvalidAccessToken);
        await (await server.GetAsync(SocialRoutes.InvitableFriends, onlyProfile.AccessToken)).RefusedAsync(HttpStatusCode.Forbidden, SocialErrorCodes.PermissionMissing);

        // Moves the server's clock instead of waiting. The token that was merely short of a
        // permission a moment ago must now be refused as invalid.
        server.Time.Advance(TimeSpan.FromDays(61));
        await (await server.GetAsync(SocialRoutes.Me, onlyProfile.AccessToken)).RefusedAsync(HttpStatusCode.Unauthorized, SocialErrorCodes.InvalidAccessToken);
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Friends_who_have_not_played_are_invitable_and_requests_and_posts_are_recorded(string database)
    {
        // Stays null for SQLite, which makes the connection string below null and the clean-up in
        // the finally block a no-op.
        PostgresTestDatabase? postgres = null;
        if (database == "postgres")
        {
            (postgres, string? skip) = await PostgresTestDatabase.CreateAsync();
            // Skips by throwing before the try block is entered, when there is no database to
            // drop.
            Skip.If(postgres is null, skip);
        }
        try
        {
            await using var server = await TestServer.StartAsync(postgresConnection: postgres?.ConnectionString);
            var ana = await server.SocialAccountAsync("Ana");
            var bea = await server.SocialAccountAsync("Bea");
            var cid = await server.SocialAccountAsync("Cid");
            var stranger = await server.SocialAccountAsync("Stranger");
            // Friend names are matched without regard to case: "bea" finds Bea. The later call
            // with "Bea" repeats the link and must succeed without listing her twice.
            await server.BefriendAsync(ana, "bea");
            await server.BefriendAsync(ana, "Cid");
            await server.BefriendAsync(ana, "Bea");
            // Cid plays: signing in to the game links a game account to the social one.
            await (await server.PostAsync(BackendRoutes.LoginWithSocial, $$"""{"accessToken":"{{cid.AccessToken}}","createAccount":true}""")).OkAsync();

            var invitable = await server.GraphAsync("me/invitable_friends?limit=5000&fields=id,name,picture.width(100).height(100)", ana);
            // Ana has two friends, but Cid now has a game account, so Bea alone is left to invite.
            var friend = Assert.Single(invitable.GetProperty("data").EnumerateArray());
            Assert.Equal(("Bea", bea.UserId), (friend.GetProperty("name").GetString(), friend.GetProperty("id").GetString()));
            Assert.EndsWith(SocialRoutes.Picture(bea.UserId, 100), friend.GetProperty("picture").GetProperty("data").GetProperty("url").GetString());
            // Ana made the link, yet it holds both ways. Ana has a social account but has not
            // signed in to the game, so Bea may invite her.
            var reverse = await server.GraphAsync("me/invitable_friends?fields=name", bea);
            Assert.Equal("Ana", Assert.Single(reverse.GetProperty("data").EnumerateArray()).GetProperty("name").GetString());

            await (await server.AppRequestAsync(ana, bea.UserId)).OkAsync(Json.AppRequestResult);
            await (await server.AppRequestAsync(ana, stranger.UserId)).RefusedAsync(HttpStatusCode.BadRequest, SocialErrorCodes.NotFriends);
            var shared = await (await server.ShareAsync(ana)).OkAsync(Json.ShareLinkResult);
            await (await server.ShareAsync(ana, "file:///etc/passwd")).RefusedAsync(HttpStatusCode.BadRequest, SocialErrorCodes.InvalidRequest);

            var store = server.Service<ISocialStore>();
            // Two requests were sent and one was refused, so a single record shows that the
            // refusal stored nothing. The same holds for the two shares below.
            var request = Assert.Single(await store.GetAppRequestsSentAsync(ana.UserId));
            Assert.Equal((bea.UserId, "Come play this great game!"), (request.RecipientId, request.Message));
            var post = Assert.Single(await store.GetPostsAsync(ana.UserId));
            Assert.Equal(("https://dicemarch.example/store", "I'm playing Dicemarch!"), (post.Link, post.Title));
            // Ana's token lacks the publish permission: her post is stored, but its id is withheld
            // from the answer.
            Assert.Null(shared.PostId);
        }
        finally
        {
            // The server is declared inside the try block, so it has been disposed by the time the
            // database is dropped.
            if (postgres is not null) await postgres.DropAsync();
        }
    }

    [Fact]
    public async Task A_post_id_is_answered_only_to_a_token_that_may_publish()
    {
        await using var server = await TestServer.StartAsync();
        // Publishing is not among the default game permissions, so it has to be asked for by name.
        var publisher = await server.SocialAccountAsync("Eva", [SocialPermissions.PublicProfile, SocialPermissions.PublishActions]);
        var shared = await (await server.ShareAsync(publisher)).OkAsync(Json.ShareLinkResult);
        Assert.StartsWith(publisher.UserId + "_", shared.PostId);
    }

    [Fact]
    public async Task The_page_makes_accounts_and_friends_and_escapes_what_it_echoes()
    {
        await using var server = await TestServer.StartAsync();
        Assert.Contains("Create an account", await server.Http.GetStringAsync(SocialRoutes.Page));
        // Submits the page's form as a browser would and returns the HTML whatever the status, so
        // the checks below rest on the text alone.
        async Task<string> Post(params (string, string)[] fields)
        {
            using var response = await server.Http.PostAsync(SocialRoutes.Page, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
            return await response.Content.ReadAsStringAsync();
        }
        Assert.Contains("is ready", await Post(("action", "signup"), ("name", "Flo"), ("password", "secret1")));
        // A name containing markup is accepted at sign-up; the protection being tested is the
        // escaping when the page prints it.
        Assert.Contains("is ready", await Post(("action", "signup"), ("name", "<b>Gil</b>"), ("password", "secret1")));
        string befriended = await Post(("action", "befriend"), ("name", "Flo"), ("password", "secret1"), ("friend", "<b>Gil</b>"));
        Assert.Contains("&lt;b&gt;Gil&lt;/b&gt; are friends", befriended);
        // Finding the escaped form is not enough, since the raw name could also appear elsewhere
        // on the page.
        Assert.DoesNotContain("<b>Gil</b>", befriended);
        Assert.Contains("wrong", await Post(("action", "befriend"), ("name", "Flo"), ("password", "nope00"), ("friend", "Gil")));
    }
}
