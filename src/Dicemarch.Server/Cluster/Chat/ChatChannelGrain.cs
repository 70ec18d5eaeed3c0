using Dicemarch.Protocol.Chat;
using Orleans.Placement;

namespace Dicemarch.Server.Cluster.Chat;

/// <summary>One channel's subscribers on every silo; kept while it has any.</summary>
// On the silo of its first subscriber, which is likely to hold more of them.
[KeepAlive]
[PreferLocalPlacement]
public sealed class ChatChannelGrain(LocalChatGrains local, ILogger<ChatChannelGrain> logger) : Grain, IChatChannelGrain
{
    private readonly GatewayGroups<IChatGateway> members = new();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        local.Add(this.GetGrainId(), this.AsReference<IChatChannelGrain>());
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(this.GetGrainId());
        return Task.CompletedTask;
    }

    public Task JoinAsync(ChatConnectionRef member)
    {
        members.Add(member.Gateway, member.Silo, member.ConnectionId);
        return Task.CompletedTask;
    }

    public Task LeaveAsync(ChatConnectionRef member)
    {
        members.Remove(member.Gateway, member.ConnectionId);
        LetGoIfEmpty();
        return Task.CompletedTask;
    }

    public Task PublishAsync(ChatMessage message)
    {
        foreach (var (gateway, ids) in members.ToEach()) OneWayCalls.Observe(gateway.ChannelMessage(message, ids), logger, "channel message");
        return Task.CompletedTask;
    }

    public Task ForgetSiloAsync(SiloAddress silo)
    {
        members.RemoveSilo(silo);
        LetGoIfEmpty();
        return Task.CompletedTask;
    }

    private void LetGoIfEmpty()
    {
        if (members.Count == 0) DeactivateOnIdle();
    }
}
