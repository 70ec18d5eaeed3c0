namespace Dicemarch.Server.Hosting;

/// <summary>
/// Limits on log-ins, password recovery and new guest accounts, so that strangers can neither guess
/// passwords at speed, lock an owner out, flood the mail queue nor make accounts in bulk.
/// A client address is an IPv4 address or an IPv6 /64 network.
/// </summary>
public sealed class SignInOptions
{
    /// <summary>Failed log-ins of one account within <see cref="FailureWindow"/> after which each try waits first.</summary>
    public int FailuresPerAccount { get; set; } = 10;

    /// <summary>Failed log-ins from one client address within <see cref="FailureWindow"/>, on any accounts, after which it is refused.</summary>
    public int FailuresPerClient { get; set; } = 30;

    public TimeSpan FailureWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The wait of the first try on a locked account; it doubles with each further failure, up to <see cref="MaxLockDelay"/>.</summary>
    public TimeSpan LockDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Kept well below the game's 15-second request timeout, so the owner's right password always gets through.</summary>
    public TimeSpan MaxLockDelay { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>Recovery mails one account receives, at most one per <see cref="RecoveryMailInterval"/>.</summary>
    public TimeSpan RecoveryMailInterval { get; set; } = TimeSpan.FromMinutes(1);

    public int RecoveryMailsPerDay { get; set; } = 5;

    /// <summary>Recovery-mail requests one client address may send in a burst; then one per <see cref="RecoveryRequestPeriod"/>.</summary>
    public int RecoveryRequestsPerClient { get; set; } = 5;

    public TimeSpan RecoveryRequestPeriod { get; set; } = TimeSpan.FromMinutes(2);

    /// <summary>Views and posts of the recovery page one client address may make in a burst; then one per <see cref="RecoveryPagePeriod"/>.</summary>
    public int RecoveryPageRequestsPerClient { get; set; } = 20;

    public TimeSpan RecoveryPagePeriod { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Guest accounts one client address may make in a burst (a classroom behind one router); then one per <see cref="GuestAccountPeriod"/>.</summary>
    public int GuestAccountsPerClient { get; set; } = 30;

    public TimeSpan GuestAccountPeriod { get; set; } = TimeSpan.FromMinutes(2);
}
