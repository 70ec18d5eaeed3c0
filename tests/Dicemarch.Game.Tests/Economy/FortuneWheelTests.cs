using System.Globalization;
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.online.config;

namespace Dicemarch.Game.Tests.Economy;

public sealed class FortuneWheelTests : IDisposable
{
    private readonly EconomyWorld world = new(coins: 1000);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 1, 1 })]
    [InlineData(new[] { 100, 100, 600 }, new[] { 100, 100, 600 })]
    [InlineData(new[] { 0, 5, 0, 3 }, new[] { 0, 5, 0, 3 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1, 0, 0 })]
    public void Every_draw_from_one_to_the_total_picks_slices_as_often_as_their_weights(int[] weights, int[] expectedCounts)
    {
        // Trying each draw once makes the counts equal the weights: for 0, 5, 0, 3, draws 1 to 5
        // land on index 1 and 6 to 8 on index 3, and a zero weight gets none.
        long total = FortuneWheelManager.TotalWeight(weights);
        var counts = new int[weights.Length];
        // With a total of 0 the loop below makes no draw, so one is made here; PickSector falls
        // back to the first slice.
        if (total == 0) counts[FortuneWheelManager.PickSector(weights, 1)]++;
        for (int draw = 1; draw <= total; draw++) counts[FortuneWheelManager.PickSector(weights, draw)]++;
        Assert.Equal(expectedCounts, counts);
    }

    /// <summary>
    /// The running sums are 100, 200 and 800, so 200 is the last draw of index 1 and 201 the first
    /// of index 2.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 600, 200, 1)]
    [InlineData(100, 100, 600, 201, 2)]
    [InlineData(100, 100, 600, 1, 0)]
    public void A_draw_picks_the_first_slice_whose_running_sum_reaches_it(int a, int b, int c, int draw, int expected) =>
        Assert.Equal(expected, FortuneWheelManager.PickSector([a, b, c], draw));

    /// <summary>
    /// For seven slices 360 / 7 is cut to 51, so the last slice ends at 357 and not at 360.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 45, 90, 135, 180, 225, 270, 315, 360 })]
    [InlineData(7, new[] { 51, 102, 153, 204, 255, 306, 357 })]
    public void Slice_end_angles_step_by_360_integer_divided_by_the_count(int count, int[] expected) =>
        Assert.Equal(expected, Enumerable.Range(0, count).Select(i => FortuneWheelManager.SliceEndAngle(i, count)));

    /// <summary>
    /// Whole days are dropped: 26 hours show as 02.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3, "01:02:03")]
    [InlineData(0, 0, 9, "00:00:09")]
    [InlineData(23, 59, 59, "23:59:59")]
    [InlineData(26, 0, 5, "02:00:05")]
    public void The_countdown_shows_hours_minutes_and_seconds_with_two_digits(int h, int m, int s, string expected) =>
        Assert.Equal(expected, FortuneWheelManager.CountdownText(new TimeSpan(h, m, s)));

    // The server's next free spin, hours after the test's start.
    private static DateTimeOffset At(double hours) => new(EconomyWorld.Origin.AddHours(hours), TimeSpan.Zero);

    [Fact]
    public void A_spin_turns_five_times_eased_over_four_seconds_and_rests_on_the_slice_the_server_drew()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Server.NextSlice = 5;
        world.Step();
        int ended = -1;
        wheel.Manager.SpinEnded += i => ended = i;
        wheel.Manager.TurnWheelButtonClick();
        Assert.True(wheel.Manager.IsWaitingForServer);
        Assert.False(wheel.Manager.IsSpinning);

        float previous = 0;
        var angles = new List<float>();
        for (int frame = 0; frame < 239; frame++)
        {
            world.Step();
            angles.Add(wheel.Circle.Rotation);
        }
        Assert.All(angles.Zip(angles.Skip(1)), p => Assert.True(p.Second >= p.First, "the wheel never turns back"));
        Assert.True(wheel.Manager.IsSpinning, "still turning just before 4 seconds");
        previous = angles[^1];
        world.Run(0.1);

        Assert.False(wheel.Manager.IsSpinning);
        Assert.Equal(5, ended);
        Assert.Equal(FortuneWheelManager.SliceEndAngle(5, 8) + 1800, wheel.Circle.Rotation);
        Assert.True(wheel.Circle.Rotation - previous < 0.5f, "the spin slows to a stop");
        // Half way through the time the smooth step has covered half the turn.
        Assert.InRange(angles[119], 0.45f * wheel.Circle.Rotation, 0.55f * wheel.Circle.Rotation);
        Assert.Equal(1000 - 300 + WheelWindow.Coins[5], world.ServerCoins);
        Assert.Equal(1000 - 300 + WheelWindow.Coins[5], world.Coins);
        Assert.Equal("+" + CoinText.Amount(WheelWindow.Coins[5]), wheel.Delta.Content);
        Assert.Equal(["Wheel", "Wheel spin", "New account"], world.Server.Ledger.Select(e => e.Reason));
    }

    [Fact]
    public void The_next_spin_starts_from_where_the_last_one_rested()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        wheel.Manager.TurnWheelButtonClick();
        world.Run(4.2);
        float rest = wheel.Circle.Rotation % 360;
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        world.Step();
        Assert.True(wheel.Manager.IsSpinning);
        Assert.InRange(wheel.Circle.Rotation, rest, rest + 1);
    }

    [Fact]
    public void Closing_the_window_under_a_turning_wheel_still_shows_the_drawn_slice_paid()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        int ended = -1;
        wheel.Manager.SpinEnded += i => ended = i;
        wheel.Manager.TurnWheelButtonClick();
        world.Run(1);
        wheel.Manager.Owner.SetActive(false);
        Assert.InRange(ended, 0, 7);
        Assert.Equal(700 + WheelWindow.Coins[ended], world.ServerCoins);
        Assert.False(wheel.Manager.IsSpinning);
    }

    [Fact]
    public void A_paid_spin_is_asked_once_and_refused_below_its_cost_on_the_device_or_on_the_server()
    {
        var dialog = world.Device.CreateObject("NotEnoughCoins");
        dialog.SetActive(false);
        GameManager.Instance.dialog = dialog;
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        wheel.Manager.TurnWheelButtonClick();
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.Equal("-300", wheel.Delta.Content);
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.False(wheel.Paid.Interactable);
        Assert.Single(world.Server.Received);

        world.Run(4.5);
        world.Server.Credit(-(world.ServerCoins - 299), "Shop: elsewhere");
        world.ReadServer();
        Assert.False(wheel.Paid.Interactable);
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.False(wheel.Manager.IsSpinning);
        Assert.Single(world.Server.Received);

        // The device still thinks it can pay; the server, which another device emptied, says no.
        world.Server.Credit(-299, "Shop: elsewhere");
        wheel.Manager.TurnWheelForCoins();
        world.Run(0.5);
        Assert.False(wheel.Manager.IsSpinning);
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0, world.ServerCoins);
    }

    [Fact]
    public void A_free_spin_takes_the_servers_next_free_time_and_restarts_the_countdown()
    {
        world.Server.NextFreeSpin = At(4);
        world.ReadServer();
        var wheel = WheelWindow.Build(world, free: true);
        world.Step();
        // The first frame has already taken a sixtieth of a second off the four hours.
        Assert.Equal("03:59:59", wheel.Countdown.Content);
        Assert.False(wheel.Manager.IsFreeTurnAvailable);
        Assert.True(wheel.Paid.Owner.ActiveSelf);

        world.Time.Jump(TimeSpan.FromHours(4));
        world.Step();
        world.Step();
        Assert.Equal(FortuneWheelManager.ReadyText, wheel.Countdown.Content);
        Assert.True(wheel.Free.Owner.ActiveSelf && wheel.Free.Interactable);
        Assert.False(wheel.Paid.Owner.ActiveSelf);

        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        var (_, request) = Assert.Single(world.Server.Received);
        Assert.False(request.Paid);
        Assert.Equal(world.Server.NextFreeSpin, CoinAccount.Instance.NextFreeSpin);
        world.Run(1.5);
        Assert.Equal("03:59:58", wheel.Countdown.Content);
        world.Run(3);
        Assert.Equal(world.Server.Balance, world.Coins);
    }

    [Fact]
    public void A_free_spin_already_taken_on_another_device_is_refused_and_the_wheel_takes_the_servers_time()
    {
        // Read before the spin elsewhere: a player who never spun has a free spin waiting.
        world.ReadServer();
        var wheel = WheelWindow.Build(world, free: true);
        world.Step();
        Assert.True(wheel.Manager.IsFreeTurnAvailable);
        world.Server.NextFreeSpin = At(2);

        wheel.Manager.TurnWheelButtonClick();
        world.Run(0.2);
        Assert.False(wheel.Manager.IsSpinning);
        Assert.False(wheel.Manager.IsFreeTurnAvailable);
        Assert.Equal("01:59:59", wheel.Countdown.Content);
        Assert.Equal(1000, world.ServerCoins);
    }

    [Fact]
    public void The_reminder_is_scheduled_for_the_servers_free_spin_with_the_wheel_fields()
    {
        world.Server.NextFreeSpin = At(4);
        world.Time.Jump(TimeSpan.FromHours(1));
        world.ReadServer();
        var wheel = WheelWindow.Build(world, free: true);
        world.Step();

        Assert.Equal([1], world.Notifications.Cancelled);
        var reminder = Assert.Single(world.Notifications.Scheduled);
        Assert.Equal(1, reminder.Id);
        Assert.InRange(reminder.DelayMs, 3 * 3600_000 - 100, 3 * 3600_000);
        Assert.Equal((StaticStrings.notificationTitle, StaticStrings.notificationMessage, StaticStrings.notificationMessage),
            (reminder.Title, reminder.Message, reminder.Ticker));
        Assert.Equal((1, 1, 1), (reminder.Sound, reminder.Vibrate, reminder.Lights));
        Assert.Equal(("app_icon", "notify_icon_small"), (reminder.LargeIcon, reminder.SmallIcon));
        Assert.Equal(16729156, reminder.Colour);
        Assert.Equal(StaticStrings.AndroidPackageName, reminder.AppId);

        world.Time.Jump(TimeSpan.FromHours(3));
        world.Step();
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.InRange(world.Notifications.Scheduled[^1].DelayMs, 4 * 3600_000 - 100, 4 * 3600_000);
        Assert.Equal(2, world.Notifications.Scheduled.Count);
        Assert.Equal([1, 1], world.Notifications.Cancelled);
    }

    [Fact]
    public void At_start_the_reminder_is_set_again_from_the_server_and_follows_spins_taken_elsewhere()
    {
        world.Server.NextFreeSpin = At(2);
        WheelReminder.Attach(world.Device);
        Assert.Empty(world.Notifications.Scheduled);
        world.ReadServer();
        Assert.InRange(Assert.Single(world.Notifications.Pending).Value.DelayMs, 2 * 3600_000 - 100, 2 * 3600_000);

        // The same figure read again changes nothing.
        world.ReadServer();
        Assert.Single(world.Notifications.Scheduled);

        // Spun on another device: the reminder moves to the new time.
        world.Server.NextFreeSpin = At(6);
        world.ReadServer();
        Assert.InRange(Assert.Single(world.Notifications.Pending).Value.DelayMs, 6 * 3600_000 - 100, 6 * 3600_000);

        // Due (or unknown on the server): nothing is left pending.
        world.Server.NextFreeSpin = null;
        world.ReadServer();
        Assert.Empty(world.Notifications.Pending);
        Assert.Equal(2, world.Notifications.Scheduled.Count);
    }

    [Fact]
    public void With_notifications_off_no_reminder_is_scheduled_and_a_pending_one_is_cancelled()
    {
        world.Server.NextFreeSpin = At(4);
        world.ReadServer();
        world.Device.Settings.SetInt(StaticStrings.NotificationsKey, 1);
        WheelWindow.Build(world, free: true);
        world.Step();
        Assert.Empty(world.Notifications.Scheduled);
        Assert.Equal([1], world.Notifications.Cancelled);
    }
}
