namespace Dicemarch.Game.platform.ads;

/// <summary>The engine's built-in ads service: placements that become ready and are shown by name.</summary>
public interface IAdsService
{
    bool IsReady(string placementId);

    void Show(string placementId);

    void AddListener(IAdsServiceListener listener);

    void RemoveListener(IAdsServiceListener listener);
}
