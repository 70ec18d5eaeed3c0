namespace Dicemarch.Game.online;

/// <summary>
/// A private-room invitation as it travels in a private chat message:
/// "INVITE_TO_PLAY_PRIVATE;" + inviter's name + ";" + stake + ";" + room code.
/// </summary>
public sealed record Invitation(string InviterId, string InviterName, int Stake, string RoomCode)
{
    public const string Marker = "INVITE_TO_PLAY_PRIVATE";

    /// <summary>
    /// Reads a message; any text that holds the marker is meant as one. The stake and the room code
    /// are read from the end, since a name (an old one, or one from another build) may itself hold
    /// ";". False when it is not an invitation, or its fields are missing or its stake is not a
    /// decimal 32-bit number.
    /// </summary>
    public static bool TryParse(string sender, string text, out Invitation invitation)
    {
        invitation = null!;
        if (!text.Contains(Marker, StringComparison.Ordinal)) return false;
        var fields = text.Split(';');
        if (fields.Length < 4 || !EventText.TryParseInt(fields[^2], out int stake)) return false;
        invitation = new Invitation(sender, string.Join(';', fields[1..^2]), stake, fields[^1]);
        return true;
    }
}
