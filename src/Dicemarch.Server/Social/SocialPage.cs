/*
 * Builds the whole HTML page as one string: an optional notice, a sign-up form and a befriend
 * form. Neither form has an action attribute, so the browser posts back to the page's own address,
 * and the hidden "action" field tells SocialPageEndpoints which form was sent. The field names
 * must match those read there.
 */
using System.Net;

namespace Dicemarch.Server.Social;

/// <summary>
/// The stand-in's own page in a browser: make a social account and befriend other accounts by name,
/// so that friends show up as invitable in the game. Every form asks for the password again; the
/// page keeps no session.
/// </summary>
public static class SocialPage
{
    /// <summary>
    /// A null message gives a page without a notice; failed only chooses the notice's colour.
    /// </summary>
    public static string Render(string? message, bool failed)
    {
        // The message can contain names that users typed, so it is encoded here. The notice is
        // then ready HTML and goes into the page as it is.
        string notice = message is null ? "" :
            $"""<p class="{(failed ? "bad" : "good")}">{WebUtility.HtmlEncode(message)}</p>""";
        // With two dollar signs only double braces insert a value, which leaves the single braces
        // of the CSS alone. The length limits in the inputs only guide the browser; SocialAccounts
        // and SocialGraph check again.
        return $$"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><title>Dicemarch social</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>
            body { font-family: sans-serif; background: #262B63; color: #fff; margin: 0; padding: 32px; }
            main { max-width: 420px; margin: auto; }
            form { background: #353B7A; border-radius: 18px; padding: 20px; margin: 18px 0; }
            input { display: block; width: 100%; box-sizing: border-box; margin: 6px 0 12px; padding: 10px; border-radius: 10px; border: 0; font-size: 16px; }
            button { background: #3B82F6; color: #fff; border: 0; border-radius: 22px; padding: 10px 22px; font-size: 16px; }
            .good { color: #7CF29A; } .bad { color: #FF8A80; }
            </style></head><body><main>
            <h1>Dicemarch social</h1>
            {{notice}}
            <form method="post"><h2>Create an account</h2>
            <input type="hidden" name="action" value="signup">
            <label>Name<input name="name" maxlength="40" required></label>
            <label>Password<input name="password" type="password" minlength="6" maxlength="128" required></label>
            <button>Create</button></form>
            <form method="post"><h2>Befriend an account</h2>
            <input type="hidden" name="action" value="befriend">
            <label>Your name<input name="name" maxlength="40" required></label>
            <label>Your password<input name="password" type="password" maxlength="128" required></label>
            <label>Friend's name<input name="friend" maxlength="40" required></label>
            <button>Befriend</button></form>
            </main></body></html>
            """;
    }
}
