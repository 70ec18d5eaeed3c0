using Dicemarch.Engine;

namespace Dicemarch.Game.match;

/// <summary>
/// The controls of a replay: pause and resume, and the speeds 1x, 4x and 16x, on screen and on the
/// keys Space and 1, 2, 3. It drives the replay's clock from the device's.
/// </summary>
public sealed class ReplayControls : Component
{
    private static readonly Key[] SpeedKeys = [Key.Digit1, Key.Digit2, Key.Digit3];

    public ReplayRoom? Room;
    public GameGUIController? Gui;
    public Text? PauseLabel;
    public Text? Progress;
    /// <summary>The speed buttons' lit backs, one per entry of <see cref="ReplayRoom.Speeds"/>.</summary>
    public SceneObject?[] SpeedLit = new SceneObject?[ReplayRoom.Speeds.Length];

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Room is null) return;
        var input = Device.Input;
        if (input.TakeKeyDown(Key.Space)) TogglePause();
        for (int i = 0; i < SpeedKeys.Length; i++)
            if (input.TakeKeyDown(SpeedKeys[i])) SetSpeed(i);
        // The replay's clock waits while the board is behind it, so Pause stops the board and the
        // progress shows what the board shows. Its end reaches the scene as a match's end does,
        // behind the events still animating.
        bool behind = Gui is { Stream.Waiting: > 0 };
        Room.Advance(behind ? TimeSpan.Zero : TimeSpan.FromSeconds(Device.Clock.DeltaTime));
        if (Progress is not null) Progress.Content = $"{Clock(Room.Position)} / {Clock(Room.Length)}";
    }

    public void TogglePause()
    {
        if (Room is null) return;
        Room.Paused = !Room.Paused;
        Refresh();
    }

    public void SetSpeed(int index)
    {
        if (Room is null || index < 0 || index >= ReplayRoom.Speeds.Length) return;
        Room.Speed = ReplayRoom.Speeds[index];
        Refresh();
    }

    private void Refresh()
    {
        if (Room is null) return;
        if (PauseLabel is not null) PauseLabel.Content = Room.Paused ? "Play" : "Pause";
        for (int i = 0; i < SpeedLit.Length; i++) SpeedLit[i]?.SetActive(Room.Speed == ReplayRoom.Speeds[i]);
    }

    private static string Clock(TimeSpan t)
    {
        t = t < TimeSpan.Zero ? TimeSpan.Zero : t;
        return $"{(int)t.TotalMinutes}:{t.Seconds:00}";
    }
}
