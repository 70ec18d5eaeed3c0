using Dicemarch.Protocol.Video;
using Dicemarch.Server.Cluster.Chat;
using Dicemarch.Server.Video;
using Orleans.Placement;

namespace Dicemarch.Server.Cluster.Video;

/// <summary>One video channel's members on every silo; kept while it has any.</summary>
// On the silo of its first member, which is likely to hold more of them.
[KeepAlive]
[PreferLocalPlacement]
public sealed class VideoChannelGrain(LocalChatGrains local, ILogger<VideoChannelGrain> logger) : Grain, IVideoChannelGrain
{
    private sealed record Member(VideoConnectionRef Ref, uint Uid);

    private readonly List<Member> members = [];
    // Each sender's receivers by silo, worked out once per change of the members rather than once per frame.
    private readonly Dictionary<string, IReadOnlyList<(IVideoGateway Gateway, string[] ConnectionIds)>> receivers = new(StringComparer.Ordinal);

    private string Channel => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        local.Add(this.GetGrainId(), this.AsReference<IVideoChannelGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task<VideoJoinReply> JoinAsync(VideoConnectionRef member, uint uid)
    {
        // The same connection joining again is a new member, as after a leave.
        if (Find(member.ConnectionId) is { } old) Remove([old], VideoOfflineReason.Quit);
        var error = VideoChannelRules.CheckJoin(members.Count, uid, members.Select(m => m.Uid));
        if (error != VideoError.None)
        {
            LetGoIfEmpty();
            return Task.FromResult(VideoChannelRules.Refusal(error, uid, Channel));
        }
        if (uid == 0) uid = VideoChannelRules.FreeUid(members.Select(m => m.Uid));
        uint[] others = [.. members.Select(m => m.Uid)];
        var joined = new Member(member, uid);
        foreach (var (gateway, ids) in Groups(members).ToEach()) OneWayCalls.Observe(gateway.UserJoined(uid, ids), logger, "video join");
        members.Add(joined);
        receivers.Clear();
        return Task.FromResult(new VideoJoinReply(true, VideoError.None, null, Channel, uid, others));
    }

    public Task<VideoJoinReply> RestoreAsync(VideoConnectionRef member, uint uid)
    {
        if (Find(member.ConnectionId) is { } known) uid = known.Uid;
        else if (members.Count >= VideoLimits.MaxChannelMembers) return Task.FromResult(VideoChannelRules.Refusal(VideoError.ChannelFull, uid, Channel));
        else
        {
            if (members.Any(m => m.Uid == uid)) uid = VideoChannelRules.FreeUid(members.Select(m => m.Uid));
            members.Add(new Member(member, uid));
            receivers.Clear();
        }
        uint[] others = [.. members.Where(m => m.Ref.ConnectionId != member.ConnectionId).Select(m => m.Uid)];
        return Task.FromResult(new VideoJoinReply(true, VideoError.None, null, Channel, uid, others));
    }

    public Task LeaveAsync(string connectionId, int reason)
    {
        if (Find(connectionId) is { } member) Remove([member], reason);
        LetGoIfEmpty();
        return Task.CompletedTask;
    }

    public Task RelayAsync(string connectionId, VideoFrame frame)
    {
        if (Find(connectionId) is not { } sender) return Task.CompletedTask;
        var stamped = frame with { Uid = sender.Uid };
        if (!receivers.TryGetValue(connectionId, out var to)) receivers[connectionId] = to = Groups(members.Where(m => m != sender)).ToEach();
        foreach (var (gateway, ids) in to) OneWayCalls.Observe(gateway.Frame(stamped, ids), logger, "video frame");
        return Task.CompletedTask;
    }

    public Task PlayerLeftRoomAsync(string playerId)
    {
        var gone = members.Where(m => m.Ref.PlayerId == playerId).ToList();
        foreach (var member in gone) OneWayCalls.Observe(member.Ref.Gateway.Removed(member.Ref.ConnectionId, Channel), logger, "video removal");
        Remove(gone, VideoOfflineReason.Quit);
        LetGoIfEmpty();
        return Task.CompletedTask;
    }

    public Task ForgetSiloAsync(SiloAddress silo)
    {
        Remove([.. members.Where(m => m.Ref.Silo.Equals(silo))], VideoOfflineReason.Dropped);
        LetGoIfEmpty();
        return Task.CompletedTask;
    }

    private void Remove(List<Member> gone, int reason)
    {
        foreach (var member in gone)
        {
            members.Remove(member);
            receivers.Clear();
            var offline = new VideoUserOffline(member.Uid, reason);
            foreach (var (gateway, ids) in Groups(members).ToEach()) OneWayCalls.Observe(gateway.UserOffline(offline, ids), logger, "video leave");
        }
    }

    private Member? Find(string connectionId) => members.Find(m => m.Ref.ConnectionId == connectionId);

    private static GatewayGroups<IVideoGateway> Groups(IEnumerable<Member> of)
    {
        var groups = new GatewayGroups<IVideoGateway>();
        foreach (var m in of) groups.Add(m.Ref.Gateway, m.Ref.Silo, m.Ref.ConnectionId);
        return groups;
    }

    private void LetGoIfEmpty()
    {
        if (members.Count == 0) DeactivateOnIdle();
    }
}
