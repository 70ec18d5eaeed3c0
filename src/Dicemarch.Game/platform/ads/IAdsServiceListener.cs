namespace Dicemarch.Game.platform.ads;

/// <summary>What the engine's ads service tells its listeners.</summary>
public interface IAdsServiceListener
{
    void OnAdsReady(string placementId);

    void OnAdsDidStart(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidFinish(string placementId, ShowResult result);
}
