using Dicemarch.Game.board;
using Dicemarch.Game.menu;

namespace Dicemarch.Game.match;

// The video chat ends with the match on this device: at the finish window or on leaving.
public sealed partial class GameGUIController
{
    public void StopVideoChat()
    {
        var gm = GameManager.Instance;
        if (gm.agoraappInstance is not AgoraInterface video) return;
        video.leaveChannel();
        video.unloadEngine();
        gm.agoraappInstance = null;
    }
}
