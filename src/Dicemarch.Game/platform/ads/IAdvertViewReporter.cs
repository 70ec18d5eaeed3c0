namespace Dicemarch.Game.platform.ads;

/// <summary>Tells the game server when a rewarded advert starts and when it ran to its end, so the server can pay it.</summary>
public interface IAdvertViewReporter
{
    /// <summary>The advert is on screen; <paramref name="viewId"/> gets the server's id of the view, or null when it could not be told.</summary>
    void Started(Action<string?> viewId);

    /// <summary>The advert of <paramref name="viewId"/> ran to its end; <paramref name="accepted"/> says whether the server counted it.</summary>
    void Completed(string viewId, Action<bool> accepted);
}
