using System.Diagnostics;
using Dicemarch.Engine;

namespace Dicemarch.Game.platform.notifications;

/// <summary>
/// Local notifications on the desktop: kept while the game runs and shown when due through
/// notify-send where it is installed, otherwise written to the log. It lives on a kept object so a
/// reminder survives scene loads.
/// </summary>
public sealed class DesktopNotificationBridge : Component, INotificationBridge
{
    private readonly List<Pending> pending = [];
    private readonly List<Pending> due = [];

    /// <summary>Path of notify-send, or null to only log.</summary>
    public string? NotifySendPath { get; set; } = FindOnPath("notify-send");

    /// <summary>Starts a program with an argument list; never through a shell, so texts stay texts.</summary>
    public Action<string, IReadOnlyList<string>> StartProcess { get; set; } = Start;

    /// <summary>Where the pictures named as large icons are found, as "NAME.png"; none when null.</summary>
    public string? IconFolder { get; set; }

    /// <summary>Notifications shown so far (tests and the log read them).</summary>
    public List<NotificationRequest> Shown { get; } = [];

    public IReadOnlyList<int> PendingIds => pending.Select(p => p.Request.Id).ToList();

    public void SetNotification(NotificationRequest request) => Add(request, 0);

    public void SetRepeatingNotification(NotificationRequest request, long timeoutMs) => Add(request, Math.Max(1000, timeoutMs));

    public void CancelPendingNotification(int id) => pending.RemoveAll(p => p.Request.Id == id);

    // notify-send keeps no handle to what it showed; forgetting ours is all there is to clear.
    public void ClearShowingNotifications() => Shown.Clear();

    protected override void Update()
    {
        double now = Device.Clock.Now;
        if (pending.Count == 0) return;
        // Due ones leave the list while it is walked: a reused copy, as a fresh one each frame was garbage.
        due.Clear();
        due.AddRange(pending);
        foreach (var p in due)
        {
            if (p.Due > now) continue;
            if (p.RepeatMs > 0) p.Due += p.RepeatMs / 1000.0;
            else pending.Remove(p);
            Show(p.Request);
        }
    }

    /// <summary>The arguments notify-send gets for <paramref name="request"/>, with its icon file when there is one.</summary>
    public static IReadOnlyList<string> NotifySendArguments(NotificationRequest request, string? iconFile = null)
    {
        var args = new List<string> { "--app-name", request.Title, "--urgency", "normal" };
        if (iconFile is not null) { args.Add("--icon"); args.Add(iconFile); }
        if (request.Sound == 1) { args.Add("--hint"); args.Add("string:sound-name:message-new-instant"); }
        args.Add("--");
        args.Add(request.Title);
        args.Add(request.Message);
        return args;
    }

    private void Add(NotificationRequest request, long repeatMs)
    {
        CancelPendingNotification(request.Id);
        double due = Device.Clock.Now + Math.Max(0, request.DelayMs) / 1000.0;
        pending.Add(new Pending(request, due, repeatMs));
    }

    private void Show(NotificationRequest request)
    {
        Shown.Add(request);
        if (NotifySendPath is null)
        {
            Device.Log.Info($"notification {request.Id}: {request.Title}: {request.Message}");
            return;
        }
        try { StartProcess(NotifySendPath, NotifySendArguments(request, IconFile(request.LargeIcon))); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Device.Log.Warning($"notification {request.Id} not shown ({e.Message}): {request.Title}: {request.Message}");
        }
    }

    // Only a plain name is looked up, so a request cannot point the icon anywhere else on disk.
    private string? IconFile(string name)
    {
        if (IconFolder is null || name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0) return null;
        string path = Path.Combine(IconFolder, name + ".png");
        return File.Exists(path) ? path : null;
    }

    private static void Start(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process.Start(start)?.Dispose();
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private sealed class Pending(NotificationRequest request, double due, long repeatMs)
    {
        public NotificationRequest Request { get; } = request;
        public double Due { get; set; } = due;
        public long RepeatMs { get; } = repeatMs;
    }
}
