using System.Reflection;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Turns a notice written against the typed client (<c>c =&gt; c.OnEvent(message)</c>) into the hub
/// calls it makes, by playing it once against a client that only records. A room posts the same
/// delegate to each member in a row: the last one recorded on this thread is answered again, so the
/// notice is recorded and serialised once, not once per member. A large last one (a whole room
/// list) is held weakly only, so it does not stay in memory on some pool thread once written.
/// </summary>
public static class HubNoticeRecorder<TClient> where TClient : class
{
    /// <summary>Notices estimated above this are remembered weakly.</summary>
    public const int StronglyHeldBytes = 16 * 1024;

    [ThreadStatic] private static Func<TClient, Task>? lastSend;
    [ThreadStatic] private static HubNotice? lastNotice;
    [ThreadStatic] private static WeakReference<Func<TClient, Task>>? lastLargeSend;
    [ThreadStatic] private static WeakReference<HubNotice>? lastLargeNotice;
    [ThreadStatic] private static RecordingClient? recorder;

    /// <summary>Only an interface can be recorded; any other client is played for real by the outbox.</summary>
    public static bool CanRecord { get; } = typeof(TClient).IsInterface;

    /// <summary>
    /// The calls <paramref name="send"/> (of about <paramref name="size"/> bytes) makes, or false when
    /// it cannot be recorded (it did anything but call the client).
    /// </summary>
    public static bool TryRecord(Func<TClient, Task> send, int size, out HubNotice notice)
    {
        notice = HubNotice.Nothing;
        if (!CanRecord) return false;
        if (ReferenceEquals(send, lastSend))
        {
            notice = lastNotice!;
            return true;
        }
        if (lastLargeSend is not null && lastLargeSend.TryGetTarget(out var large) && ReferenceEquals(send, large)
            && lastLargeNotice!.TryGetTarget(out var recorded))
        {
            notice = recorded;
            return true;
        }
        if (!TryRecordNew(send, out notice)) return false;
        if (size <= StronglyHeldBytes)
        {
            (lastSend, lastNotice) = (send, notice);
            return true;
        }
        (lastSend, lastNotice) = (null, null);
        if (lastLargeSend is null)
        {
            lastLargeSend = new WeakReference<Func<TClient, Task>>(send);
            lastLargeNotice = new WeakReference<HubNotice>(notice);
        }
        else
        {
            lastLargeSend.SetTarget(send);
            lastLargeNotice!.SetTarget(notice);
        }
        return true;
    }

    /// <summary>Records <paramref name="send"/> afresh, remembering nothing: for a notice that keeps its own recording.</summary>
    public static bool TryRecordNew(Func<TClient, Task> send, out HubNotice notice)
    {
        notice = HubNotice.Nothing;
        if (!CanRecord) return false;
        var recording = recorder ??= RecordingClient.Create();
        recording.Calls.Clear();
        try
        {
            if (!send(recording.Client).IsCompletedSuccessfully) return false;
            notice = recording.Calls.Count == 0 ? HubNotice.Nothing : new HubNotice(recording.Calls);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Played for real, a notice that throws is logged by the outbox's pump as before.
            return false;
        }
        finally
        {
            recording.Calls.Clear();
        }
    }

    private sealed class RecordingClient
    {
        public List<InvocationMessage> Calls { get; } = [];

        public required TClient Client { get; init; }

        public static RecordingClient Create()
        {
            var client = DispatchProxy.Create<TClient, NoticeRecordingProxy>();
            var recording = new RecordingClient { Client = client };
            ((NoticeRecordingProxy)(object)client).Calls = recording.Calls;
            return recording;
        }
    }
}

/// <summary>The recording client's calls: each becomes a hub invocation of the method's name.</summary>
public class NoticeRecordingProxy : DispatchProxy
{
    internal List<InvocationMessage> Calls { get; set; } = [];

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod is null || targetMethod.ReturnType != typeof(Task))
            throw new NotSupportedException("Only notices that return a plain Task can be recorded.");
        Calls.Add(new InvocationMessage(targetMethod.Name, args ?? []));
        return Task.CompletedTask;
    }
}
