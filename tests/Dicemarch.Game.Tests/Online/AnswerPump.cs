using Dicemarch.Engine;

namespace Dicemarch.Game.Tests.Online;

/// <summary>Hands the room's answers out one frame after their requests, as a server on the network would.</summary>
internal sealed class AnswerPump(ScriptedRoomRequests rooms) : Component
{
    protected override void Update() => rooms.AnswerPending();
}
