/*
 * Runs the login dialog from Show to a single result handed to the caller's callback. The stored
 * callback doubles as the "showing" state: Show sets it, Finish clears it, and the button handlers
 * do nothing without it. LogIn asks the client for a token directly, while CreateAccount signs up
 * first and then makes the same request, so both arrive in OnTokenAnswer. A granted token goes on
 * to Finish; a refusal leaves the dialog open for another try.
 */
using System.Numerics;
using Dicemarch.Engine;

namespace Dicemarch.Game.platform.social;

/// <summary>
/// The social network's login screen as an in-game dialog: name and password, "Log in", "Create
/// account" and "Cancel". It asks the stand-in for a token with the permissions it was shown with
/// and ends exactly once, with the token or a cancel; refusals stay on the dialog as a message.
/// </summary>
public sealed class SocialLoginScreen : Component, ISocialLoginScreen
{
    public SceneObject? Window;
    public InputField? NameField;
    public InputField? PasswordField;
    public Text? Message;
    public Text? PermissionsText;
    public Button? LogInButton;
    public Button? CreateAccountButton;
    public SceneObject? Spinner;

    private SocialNetworkClient? client;
    private IReadOnlyList<string> permissions = [];
    private Action<SocialLoginResult>? done;

    public bool IsShowing => done is not null;

    public void Show(SocialNetworkClient client, IReadOnlyList<string> permissions, Action<SocialLoginResult> done)
    {
        // A second login while one is showing ends the first as cancelled: each ends exactly once.
        Finish(new SocialLoginResult(null, true, null));
        this.client = client;
        this.permissions = permissions;
        this.done = done;
        if (NameField is not null) NameField.Text = "";
        if (PasswordField is not null) PasswordField.Text = "";
        if (PermissionsText is not null) PermissionsText.Content = Describe(permissions);
        SetMessage(null, false);
        SetBusy(false);
        Owner.BringToFront();
        Owner.SetActive(true);
        // Without a separate Window the whole owner object fades in and grows, from scale 0.92 to
        // 1.
        var window = Window ?? Owner;
        window.Alpha = 0;
        Device.Scheduler.Tween(this, 0f, 1f, 0.2f, t =>
        {
            window.Alpha = t;
            window.Scale = new Vector2(0.92f + 0.08f * Easing.Apply(Ease.OutQuad, t));
        });
    }

    public void LogIn()
    {
        if (client is null || !IsShowing || !TryRead(out string name, out string password)) return;
        SetBusy(true);
        SetMessage("Logging in…", false);
        client.RequestAccessToken(name, password, permissions, OnTokenAnswer);
    }

    public void CreateAccount()
    {
        if (client is null || !IsShowing || !TryRead(out string name, out string password)) return;
        SetBusy(true);
        SetMessage("Making your account…", false);
        client.SignUp(name, password, () =>
        {
            // The player may have cancelled while the account was being made; then no token is
            // requested.
            if (IsShowing) client.RequestAccessToken(name, password, permissions, OnTokenAnswer);
        }, error =>
        {
            SetBusy(false);
            SetMessage(error, true);
        });
    }

    public void Cancel() => Finish(new SocialLoginResult(null, true, null));

    /// <summary>
    /// Destroying the dialog while it shows still gives the caller a result, a cancel; after a
    /// normal end Finish returns at once.
    /// </summary>
    protected override void OnDestroy() => Cancel();

    private void OnTokenAnswer(SocialLoginResult result)
    {
        // Cancel does not stop a running request, so its answer can arrive after the dialog has
        // ended.
        if (!IsShowing) return;
        SetBusy(false);
        if (result.LoggedIn) Finish(result);
        else SetMessage(result.Error ?? "The social network refused the log-in.", true);
    }

    private void Finish(SocialLoginResult result)
    {
        if (done is not { } callback) return;
        // Cleared before the callback runs, so a callback that calls Show again keeps its new
        // registration, and a repeated Finish finds nothing to end.
        done = null;
        if (!IsDestroyed) Owner.SetActive(false);
        if (PasswordField is not null) PasswordField.Text = "";
        callback(result);
    }

    /// <summary>
    /// Only the name is trimmed: " Ann " becomes "Ann", while spaces in a password count. An
    /// unassigned field reads as empty and so gives the message.
    /// </summary>
    private bool TryRead(out string name, out string password)
    {
        name = NameField?.Text.Trim() ?? "";
        password = PasswordField?.Text ?? "";
        if (name.Length > 0 && password.Length > 0) return true;
        SetMessage("Enter your name and password.", true);
        return false;
    }

    /// <summary>
    /// Disabling both buttons keeps a second request from starting by button while one runs; Cancel
    /// does not depend on this.
    /// </summary>
    private void SetBusy(bool busy)
    {
        if (LogInButton is not null) LogInButton.Interactable = !busy;
        if (CreateAccountButton is not null) CreateAccountButton.Interactable = !busy;
        Spinner?.SetActive(busy);
    }

    private void SetMessage(string? text, bool error)
    {
        if (Message is null) return;
        Message.Content = text ?? "";
        Message.Color = error ? Color.FromHex("#FF8A80") : Color.FromHex("#C9CDF2");
    }

    private static string Describe(IReadOnlyList<string> permissions)
    {
        var asked = new List<string>();
        foreach (string permission in permissions)
        {
            // A permission without a wording here is shown by its raw name, so the player still
            // sees it.
            asked.Add(permission switch
            {
                Protocol.Social.SocialPermissions.PublicProfile => "your name and picture",
                Protocol.Social.SocialPermissions.Email => "your e-mail address",
                Protocol.Social.SocialPermissions.UserFriends => "your friend list",
                _ => permission,
            });
        }
        return asked.Count == 0 ? "" : "Dicemarch will receive " + JoinWithAnd(asked) + ".";
    }

    /// <summary>
    /// Needs at least one item, which Describe checks first. Three items a, b, c give "a, b and c";
    /// two give "a and b".
    /// </summary>
    private static string JoinWithAnd(List<string> items) =>
        items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];
}
