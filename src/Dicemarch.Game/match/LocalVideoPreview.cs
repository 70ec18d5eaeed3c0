/*
 * Polls the running video chat's engine every frame, so the tile hides itself once StopVideoChat
 * clears the instance.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.platform.video;

namespace Dicemarch.Game.match;

/// <summary>The local camera's small tile: shown while the video chat runs, bound to the local user.</summary>
public sealed class LocalVideoPreview : Component
{
    public SceneObject? Tile;

    protected override void Update()
    {
        var engine = (GameManager.Instance.agoraappInstance as AgoraInterface)?.mRtcEngine;
        if (Tile is null || Tile.IsDestroyed) return;
        // Compared first, so SetActive runs only when visibility must change.
        if (Tile.ActiveSelf != (engine is not null)) Tile.SetActive(engine is not null);
        if (engine is null || Tile.GetComponent<VideoSurface>() is not { } surface) return;
        // Binds once per engine: later frames find the same instance and skip this, while another
        // chat's engine differs and rebinds.
        if (surface.Engine != engine)
        {
            surface.Engine = engine;
            surface.SetForUser(RtcEngine.LocalUser);
            surface.SetEnable(true);
        }
    }
}
