using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Rooms;
using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>A visible room as the cluster's lobby keeps it: its listing and what random matching reads.</summary>
[GenerateSerializer, Immutable]
public sealed record ListedRoom(
    [property: Id(0)] RoomListing Listing,
    [property: Id(1)] long Sequence,
    [property: Id(2)] bool IsVisible,
    [property: Id(3)] Dictionary<string, WireValue> Properties)
{
    public string Name => Listing.Name;

    public RoomSummary Summary => new(Listing.IsOpen, IsVisible, Listing.PlayerCount, Listing.MaxPlayers, Properties);

    public static ListedRoom Of(RoomListing listing, long sequence, RoomSummary summary) =>
        new(listing, sequence, summary.IsVisible, new Dictionary<string, WireValue>(summary.Properties, StringComparer.Ordinal));
}
