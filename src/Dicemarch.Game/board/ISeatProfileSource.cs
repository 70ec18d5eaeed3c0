using Dicemarch.Game.online;

namespace Dicemarch.Game.board;

/// <summary>
/// Reads another player's profile for a human seat. The backend client implements it; a failed read
/// is only logged there and never calls <paramref name="loaded"/>.
/// </summary>
public interface ISeatProfileSource
{
    void RequestProfile(string playerId, Action<MyPlayerData> loaded);
}
