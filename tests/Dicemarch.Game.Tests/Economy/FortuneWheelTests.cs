/*
 * Tests the fortune wheel in two layers: the static arithmetic that weighs slices, computes angles
 * and formats the countdown, and whole spins in a wheel window run frame by frame on a virtual
 * clock. A click charges the cost or records the free spin, the wheel turns for four seconds, and
 * then the slice is paid. The time of the last free spin, kept in the profile, drives the
 * countdown, the choice between the free and paid buttons, and the reminder. Coins are mostly read
 * from the stored profile, so a change counts only once it has been saved.
 */
using System.Globalization;
using Dicemarch.Engine;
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

    [Fact]
    public void A_spin_turns_five_times_eased_over_four_seconds_and_rests_with_the_drawn_slice_under_the_pointer()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        int ended = -1;
        wheel.Manager.SpinEnded += i => ended = i;
        wheel.Manager.TurnWheelButtonClick();
        Assert.True(wheel.Manager.IsSpinning);

        float previous = 0;
        var angles = new List<float>();
        // At 60 frames a second, 239 frames are 3.98 seconds, one frame short of the full spin.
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
        Assert.InRange(ended, 0, 7);
        // Five full turns are 1800 degrees, added to the end angle of the drawn slice; the wheel
        // began at 0.
        Assert.Equal(FortuneWheelManager.SliceEndAngle(ended, 8) + 1800, wheel.Circle.Rotation);
        Assert.True(wheel.Circle.Rotation - previous < 0.5f, "the spin slows to a stop");
        // Half way through the time the smooth step has covered half the turn.
        Assert.InRange(angles[119], 0.45f * wheel.Circle.Rotation, 0.55f * wheel.Circle.Rotation);
        Assert.Equal(1000 - 300 + WheelWindow.Coins[ended], world.StoredCoins);
        Assert.Equal("+" + WheelWindow.Coins[ended].ToString(CultureInfo.InvariantCulture), wheel.Delta.Content);
    }

    [Fact]
    public void The_next_spin_starts_from_where_the_last_one_rested()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        wheel.Manager.TurnWheelButtonClick();
        world.Run(4.2);
        // The remainder drops the full turns: 1935 becomes 135. The eased start may move the wheel
        // at most one degree from there in the first frame.
        float rest = wheel.Circle.Rotation % 360;
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.InRange(wheel.Circle.Rotation, rest, rest + 1);
    }

    [Fact]
    public void Closing_the_window_under_a_turning_wheel_still_pays_the_drawn_slice()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        int ended = -1;
        wheel.Manager.SpinEnded += i => ended = i;
        wheel.Manager.TurnWheelButtonClick();
        world.Run(1);
        // Hiding the owner cuts the spin short, so the payment must come at this point; the 300 is
        // already spent.
        wheel.Manager.Owner.SetActive(false);
        Assert.InRange(ended, 0, 7);
        Assert.Equal(700 + WheelWindow.Coins[ended], world.StoredCoins);
        Assert.False(wheel.Manager.IsSpinning);
    }

    [Fact]
    public void A_paid_spin_charges_the_cost_at_once_and_is_refused_below_it_or_while_turning()
    {
        var wheel = WheelWindow.Build(world, free: false);
        world.Step();
        wheel.Manager.TurnWheelButtonClick();
        Assert.Equal(700, world.StoredCoins);
        Assert.Equal("-300", wheel.Delta.Content);
        // This click falls during the spin and must not charge again.
        wheel.Manager.TurnWheelButtonClick();
        Assert.Equal(700, world.StoredCoins);
        world.Step();
        Assert.False(wheel.Paid.Interactable);

        world.Run(4.5);
        // Brings the balance to 299, one coin below the cost, by adding the difference.
        ProfileEconomy.addCoinsRequest(-world.Coins + 299);
        world.Step();
        Assert.False(wheel.Paid.Interactable);
        wheel.Manager.TurnWheelButtonClick();
        world.Step();
        Assert.False(wheel.Manager.IsSpinning);
        Assert.Equal(299, world.StoredCoins);
    }

    [Fact]
    public void A_free_spin_records_its_time_on_the_device_and_the_profile_and_restarts_the_countdown()
    {
        var wheel = WheelWindow.Build(world, free: true);
        world.Step();
        // The first frame has already taken a sixtieth of a second off the four hours.
        Assert.Equal("03:59:59", wheel.Countdown.Content);
        Assert.False(wheel.Manager.IsFreeTurnAvailable);
        Assert.True(wheel.Paid.Owner.ActiveSelf);

        // Jumping the clock moves time without running frames, so the steps after it let the
        // manager notice.
        world.Time.Jump(TimeSpan.FromHours(4));
        world.Step();
        world.Step();
        Assert.Equal(FortuneWheelManager.ReadyText, wheel.Countdown.Content);
        Assert.True(wheel.Free.Owner.ActiveSelf && wheel.Free.Interactable);
        Assert.False(wheel.Paid.Owner.ActiveSelf);

        wheel.Manager.TurnWheelButtonClick();
        string ticks = world.Device.Settings.GetString(GameSettings.LastFreeTurnTimeKey);
        Assert.Equal(ticks, world.Stored(MyPlayerData.FortuneWheelLastFreeKey));
        // No frame runs between the click and this read, so the clock still shows the time that
        // was recorded.
        Assert.Equal(world.Time.Now.Ticks.ToString(CultureInfo.InvariantCulture), ticks);
        Assert.Equal(1000, world.StoredCoins);
        world.Run(1.5);
        // 1.5 seconds off four hours leaves 3:59:58.5, and the fraction is cut.
        Assert.Equal("03:59:58", wheel.Countdown.Content);
    }

    [Fact]
    public void The_reminder_is_scheduled_for_when_the_free_spin_is_due_with_the_wheel_fields()
    {
        // The hour passes before the window is built, so three of the four hours remain.
        world.Time.Jump(TimeSpan.FromHours(1));
        var wheel = WheelWindow.Build(world, free: true);
        world.Step();

        Assert.Equal([1], world.Notifications.Cancelled);
        var reminder = Assert.Single(world.Notifications.Scheduled);
        Assert.Equal(1, reminder.Id);
        // The delay is in milliseconds; the 100 below the bound allows for the time taken by the
        // first frame.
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
        Assert.Equal(4 * 3600_000, world.Notifications.Scheduled[^1].DelayMs);
        // Each scheduling also cancels id 1, so reminders do not pile up.
        Assert.Equal([1, 1], world.Notifications.Cancelled);
    }

    [Fact]
    public void With_notifications_off_no_reminder_is_scheduled_and_a_pending_one_is_cancelled()
    {
        // A value of 1 under this key means notifications are off.
        world.Device.Settings.SetInt(StaticStrings.NotificationsKey, 1);
        WheelWindow.Build(world, free: true);
        world.Step();
        Assert.Empty(world.Notifications.Scheduled);
        Assert.Equal([1], world.Notifications.Cancelled);
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("99999999999999999999")]
    [InlineData("-5")]
    public void An_unreadable_last_free_spin_counts_from_now_and_credits_nothing(string stored)
    {
        // The three values fail in different ways: not a number, too large for a long, and
        // negative ticks that no DateTime can hold.
        using var other = new EconomyWorld(coins: 0, profile: p => p[MyPlayerData.FortuneWheelLastFreeKey] = stored);
        var wheel = WheelWindow.Build(other, free: true);
        other.Run(0.5);
        Assert.Equal("03:59:59", wheel.Countdown.Content);
        Assert.False(wheel.Manager.IsFreeTurnAvailable);
        // No free spin is due and the balance is 0, so the click must not start a spin that could
        // pay.
        wheel.Manager.TurnWheelButtonClick();
        other.Run(5);
        Assert.Equal(0, other.StoredCoins);
    }

    [Fact]
    public void A_profile_without_a_wheel_time_gets_the_current_one_so_the_first_free_spin_comes_an_interval_later()
    {
        using var other = new EconomyWorld(profile: p => p.Remove(MyPlayerData.FortuneWheelLastFreeKey));
        var wheel = WheelWindow.Build(other, free: true);
        other.Step();
        var first = new DateTime(long.Parse(other.Stored(MyPlayerData.FortuneWheelLastFreeKey)!, CultureInfo.InvariantCulture));
        Assert.InRange(first, EconomyWorld.Origin, EconomyWorld.Origin.AddSeconds(0.1));
        // The time is written during the first frame, so nothing has elapsed yet and the countdown
        // shows the full four hours.
        Assert.Equal("04:00:00", wheel.Countdown.Content);
    }
}
