using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>Log-ins, registration, social links and display names.</summary>
public sealed class AccountService(
    IGameStore store,
    SessionTickets sessions,
    PasswordHasher hasher,
    LoginThrottle throttle,
    GuestAccountLimiter guests,
    ISocialTokenVerifier social,
    ICoinStore coins,
    TimeProvider time)
{
    // A 64-bit id repeats about once in four billion draws among sixty thousand accounts; a few tries always do.
    private const int IdAttempts = 8;

    public async Task<LoginResult> LoginWithCustomIdAsync(LoginWithCustomIdRequest request, string clientKey)
    {
        string customId = request.CustomId;
        if (customId.Length is 0 or > BackendLimits.MaxCustomIdLength || string.IsNullOrWhiteSpace(customId))
            throw BackendException.BadRequest($"The custom id must have 1 to {BackendLimits.MaxCustomIdLength} characters.");
        var (account, created) = await FindOrCreateAsync(
            () => store.FindAccountByCustomIdAsync(customId),
            id => NewAccount(id) with { CustomId = customId },
            request.CreateAccount,
            "No account has this custom id.",
            () => guests.AllowNewGuest(clientKey));
        return await SignInAsync(account.PlayerId, created);
    }

    public async Task<LoginResult> LoginWithEmailAsync(LoginWithEmailRequest request, string clientKey, CancellationToken cancellationToken)
    {
        string email = EmailAddresses.Normalize(request.Email);
        var account = email.Length <= BackendLimits.MaxEmailLength ? await store.FindAccountByEmailAsync(email) : null;
        string? hash = account?.PasswordHash;
        using var attempt = await throttle.BeginAsync(hash is null ? null : account!.PlayerId, clientKey, BackendErrorCodes.TooManyAttempts, cancellationToken);
        // An unknown address is checked against a hash no password matches: it costs what a wrong password costs.
        bool right = request.Password.Length <= BackendLimits.MaxPasswordLength
            && await hasher.VerifyAsync(request.Password, hash ?? hasher.UnmatchableHash)
            && hash is not null;
        if (!right)
        {
            await attempt.FailedAsync();
            if (hash is null)
                throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.AccountNotFound,
                    "No account is registered with this e-mail address.");
            if (attempt.Locked)
                throw new BackendException(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyAttempts,
                    "Too many failed log-ins for this account; each try now waits a few seconds.");
            throw new BackendException(StatusCodes.Status401Unauthorized, BackendErrorCodes.WrongPassword, "The password is wrong.");
        }
        await attempt.SucceededAsync();
        return await SignInAsync(account!.PlayerId, created: false);
    }

    public async Task<LoginResult> RegisterAsync(RegisterUserRequest request)
    {
        string email = EmailAddresses.Require(request.Email);
        RequireValidPassword(request.Password);
        // Checked before hashing too, so a taken address costs no quarter second of hashing.
        if (await store.FindAccountByEmailAsync(email) is not null) throw EmailTaken();
        string hash = await hasher.HashAsync(request.Password);
        for (int i = 0; i < IdAttempts; i++)
        {
            string playerId = PlayerIds.NewId();
            if (await store.TryCreateAccountAsync(NewAccount(playerId) with { Email = email, PasswordHash = hash }, CoinsTable.NewAccount))
                return await SignInAsync(playerId, created: true);
            if (await store.FindAccountByEmailAsync(email) is not null) throw EmailTaken();
        }
        throw new InvalidOperationException("No free player id was found.");
    }

    private static BackendException EmailTaken() =>
        new(StatusCodes.Status409Conflict, BackendErrorCodes.EmailAddressNotAvailable, "This e-mail address is already registered.");

    public async Task<LoginResult> LoginWithSocialAsync(LoginWithSocialRequest request, CancellationToken cancellationToken)
    {
        string socialId = await VerifySocialAsync(request.AccessToken, cancellationToken);
        var (account, created) = await FindOrCreateAsync(
            () => store.FindAccountBySocialIdAsync(socialId),
            id => NewAccount(id) with { SocialId = socialId },
            request.CreateAccount,
            "No account is linked to this social-network account.");
        return await SignInAsync(account.PlayerId, created);
    }

    public async Task LinkSocialAsync(SignedInPlayer player, LinkSocialAccountRequest request, CancellationToken cancellationToken)
    {
        string socialId = await VerifySocialAsync(request.AccessToken, cancellationToken);
        if (!request.ForceLink)
        {
            var holder = await store.FindAccountBySocialIdAsync(socialId);
            if (holder is not null && holder.PlayerId != player.PlayerId)
                throw new BackendException(StatusCodes.Status409Conflict, BackendErrorCodes.SocialAccountLinkedElsewhere,
                    "This social-network account is linked to another account.");
        }
        await store.LinkSocialIdAsync(player.PlayerId, socialId);
        await PayLinkBonusAsync(player.PlayerId, socialId);
    }

    // Keyed by the social account, so linking it again (or from another device) pays nothing more.
    private Task PayLinkBonusAsync(string playerId, string socialId) =>
        coins.RunOperationAsync(playerId, "social-link", "social-link-" + SessionTickets.Hash(socialId)[..40], time.GetUtcNow(), async account =>
        {
            long paid = await account.AddAsync(CoinsTable.SocialLinkBonus, CoinReasons.Gift, null);
            return new CoinOperationResult(account.Balance, paid, CoinReasons.Gift);
        });

    public async Task<DisplayNameResult> SetDisplayNameAsync(SignedInPlayer player, UpdateDisplayNameRequest request)
    {
        string name = request.DisplayName.Trim();
        if (!PlayerNames.IsAllowed(name))
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidDisplayName,
                $"The display name must have 1 to {BackendLimits.MaxDisplayNameLength} characters, no ';' and no control or format characters.");
        if (!await store.SetDisplayNameAsync(player.PlayerId, name))
            throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.PlayerNotFound, "The account no longer exists.");
        return new DisplayNameResult(name);
    }

    public static void RequireValidPassword(string password)
    {
        if (password.Length < BackendLimits.MinPasswordLength)
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidPassword,
                $"The password must have at least {BackendLimits.MinPasswordLength} characters.");
        if (password.Length > BackendLimits.MaxPasswordLength)
            throw new BackendException(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidPassword,
                $"The password must have at most {BackendLimits.MaxPasswordLength} characters.");
    }

    private async Task<string> VerifySocialAsync(string accessToken, CancellationToken cancellationToken)
    {
        if (accessToken.Length is 0 or > BackendLimits.MaxTokenLength)
            throw new BackendException(StatusCodes.Status401Unauthorized, BackendErrorCodes.InvalidSocialToken, "The social-network token is not valid.");
        var check = await social.VerifyAsync(accessToken, cancellationToken);
        return check.SocialUserId
            ?? throw new BackendException(StatusCodes.Status401Unauthorized, BackendErrorCodes.InvalidSocialToken,
                check.RefusalMessage ?? "The social-network token is not valid.");
    }

    /// <param name="mayCreate">Asked once, before the first account is made; refuses by throwing.</param>
    private async Task<(Account Account, bool Created)> FindOrCreateAsync(
        Func<Task<Account?>> find, Func<string, Account> make, bool create, string notFound, Action? mayCreate = null)
    {
        for (int i = 0; i < IdAttempts; i++)
        {
            if (await find() is { } existing) return (existing, false);
            if (!create) throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.AccountNotFound, notFound);
            if (i == 0) mayCreate?.Invoke();
            // Refused when the id repeats or a parallel request made the account first; both resolve on the next turn.
            var account = make(PlayerIds.NewId());
            if (await store.TryCreateAccountAsync(account, account.SocialId is null ? CoinsTable.NewAccount : CoinsTable.NewSocialAccount)) return (account, true);
        }
        throw new InvalidOperationException("No free player id was found.");
    }

    private Account NewAccount(string playerId) => new(playerId, null, null, null, null, null, time.GetUtcNow());

    private async Task<LoginResult> SignInAsync(string playerId, bool created)
    {
        var (ticket, expires) = await sessions.IssueAsync(playerId);
        return new LoginResult(playerId, ticket, created, expires);
    }
}
