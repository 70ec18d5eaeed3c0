/*
 * Checks local notifications from the LocalNotification calls through to what the desktop bridge
 * puts out, with a fresh EconomyWorld for each case. A test creates the bridge host first, because
 * the static send and cancel calls take no bridge argument, and then moves the world's clock past
 * the delay. The outcome is read from the programs the host started, the device log, or the
 * bridge's shown and pending lists.
 */
using Dicemarch.Engine;
using Dicemarch.Game.platform.notifications;

namespace Dicemarch.Game.Tests.Economy;

public sealed class NotificationTests : IDisposable
{
    private readonly EconomyWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The packed value is r * 65536 + g * 256 + b, so 1, 2, 3 gives 65536 + 512 + 3 = 66051. Alpha
    /// is 17 in these cases and must leave no trace in the result.
    /// </summary>
    [Theory]
    [InlineData(255, 68, 68, 16729156)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(255, 255, 255, 16777215)]
    [InlineData(1, 2, 3, 66051)]
    public void The_colour_is_packed_as_red_green_blue_without_alpha(byte r, byte g, byte b, int packed) =>
        Assert.Equal(packed, LocalNotification.PackColour(Color.FromBytes(r, g, b, 17)));

    [Fact]
    public void A_due_notification_is_shown_through_notify_send_with_its_texts_as_single_arguments()
    {
        var host = new DesktopNotificationBridgeHost(world);
        const string hostile = "$(touch /tmp/pwned); `id` -u critical";
        LocalNotification.SendNotification(3, 2000, "-title", hostile, Color.White);
        world.Run(1.9);
        Assert.Empty(host.Started);
        world.Run(0.2);

        var (program, args) = Assert.Single(host.Started);
        Assert.Equal("/usr/bin/notify-send", program);
        // The "--" ends the options of notify-send, so a title that starts with a dash stays text.
        // The message must arrive as one argument with its shell characters unchanged.
        Assert.Equal(["--", "-title", hostile], args.Skip(args.Count - 3));
        Assert.Empty(host.Bridge.PendingIds);
    }

    [Fact]
    public void Without_notify_send_a_due_notification_is_logged_and_a_cancelled_one_never_shows()
    {
        var host = new DesktopNotificationBridgeHost(world, notifySend: null);
        var lines = new List<string>();
        world.Device.Log.Logged += (_, line) => lines.Add(line);
        LocalNotification.SendNotification(1, 1000, "Dicemarch", "Get your FREE fortune spin!", Color.White);
        LocalNotification.SendNotification(2, 1000, "Dicemarch", "never", Color.White);
        LocalNotification.CancelNotification(2);
        world.Run(1.5);
        Assert.Contains(lines, l => l.Contains("Get your FREE fortune spin!"));
        Assert.DoesNotContain(lines, l => l.Contains("never"));
        Assert.Empty(host.Started);
        Assert.Single(host.Bridge.Shown);
    }

    /// <summary>
    /// Fractions of a second are dropped: 1.9 s becomes 1 s and 3.7 s becomes 3 s. Silence at 2.9 s
    /// shows that the first schedule is gone, and the message by 3.1 s shows that the second did
    /// not wait for 3.7 s.
    /// </summary>
    [Fact]
    public void A_new_schedule_with_the_same_id_replaces_the_old_one_and_delays_count_whole_seconds()
    {
        var host = new DesktopNotificationBridgeHost(world);
        LocalNotification.SendNotification(1, TimeSpan.FromSeconds(1.9), "a", "first", Color.White);
        LocalNotification.SendNotification(1, TimeSpan.FromSeconds(3.7), "a", "second", Color.White);
        world.Run(2.9);
        Assert.Empty(host.Started);
        world.Run(0.2);
        Assert.Equal("second", Assert.Single(host.Bridge.Shown).Message);
    }

    [Theory]
    [InlineData("app_icon", true)]
    [InlineData("../app_icon", false)]
    [InlineData("missing", false)]
    public void A_large_icon_named_by_a_plain_name_found_in_the_icon_folder_goes_with_the_notification(string icon, bool passed)
    {
        var host = new DesktopNotificationBridgeHost(world);
        string folder = Path.Combine(world.Device.Options.DataDirectory, "icons");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "app_icon.png"), [1]);
        host.Bridge.IconFolder = folder;
        LocalNotification.SendNotification(1, 0, "Dicemarch", "Get your FREE fortune spin!", Color.White, bigIcon: icon);
        world.Step();
        var args = Assert.Single(host.Started).Arguments;
        // The notification goes out in all three cases; an icon name that is not accepted only
        // leaves out the --icon option.
        Assert.Equal(passed, args.Contains("--icon"));
        if (passed) Assert.Equal(Path.Combine(folder, "app_icon.png"), args[args.ToList().IndexOf("--icon") + 1]);
    }
}
