using System.Text.Json.Serialization;

namespace Dicemarch.Protocol.Backend;

/// <summary>Who may read a user-data entry: its owner only, or every signed-in player.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<UserDataPermission>))]
public enum UserDataPermission
{
    Private,
    Public,
}
