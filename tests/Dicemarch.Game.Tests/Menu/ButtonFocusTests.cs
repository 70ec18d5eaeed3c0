/*
 * Checks moving through the menu by keyboard with Tab, BackTab and Enter. The tests press one key
 * at a time and ask the ButtonFocus component which button it has reached; the input field's own
 * keyboard focus is separate and sits in Device.Pointer.Focus. Tab has to move between the two, so
 * a form is checked through both.
 */
using Dicemarch.Engine;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class ButtonFocusTests
{
    /// <summary>
    /// A step follows every key, because the focus moves only when the device handles its input.
    /// </summary>
    private static void Press(MenuFixture f, Key key)
    {
        f.Device.Input.PressKey(key);
        f.Host.Step();
    }

    /// <summary>
    /// Gives null when no button has the focus, as before the first Tab or after a tap.
    /// </summary>
    private static string? FocusedName(MenuFixture f) => f.Component<ButtonFocus>().Focused?.Owner.Name;

    [Fact]
    public void TabGoesThroughTheMenuInReadingOrderAndEnterPresses()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Run(0.5);
        var seen = new List<string?>();
        for (int i = 0; i < 8; i++)
        {
            Press(f, Key.Tab);
            seen.Add(FocusedName(f));
        }
        // The player card first (top left), then along the top, then the tiles from left to right.
        Assert.Equal("PlayerAvatarButton", seen[0]);
        // IndexOf gives -1 for a tile that was not reached, and two > 0 rules that out; the
        // four-player tile must be the very next stop.
        int two = seen.IndexOf("TwoPlayerTile"), four = seen.IndexOf("FourPlayerTile");
        Assert.True(two > 0 && four == two + 1, string.Join(", ", seen));
        Assert.True(f.Find(ButtonFocus.ObjectName).GetComponent<Image>()!.Color.A > 0, "no focus ring shown");

        Press(f, Key.BackTab);
        // Eight presses ended on seen[7], so one step back is seen[6].
        Assert.Equal(seen[6], FocusedName(f));
        while (FocusedName(f) != "PlayOfflineTile") Press(f, Key.Tab);
        Press(f, Key.Enter);
        f.Run(0.5);
        Assert.True(f.Shown("GameConfigurationScreen"));
    }

    [Fact]
    public void TabSkipsWhatAnOpenDialogCoversAndATapHidesTheRing()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("PlayOfflineTile");
        f.Run(0.5);
        var stops = new HashSet<string?>();
        // The stops go into a set, so passing the same button again in twenty presses does no
        // harm.
        for (int i = 0; i < 20; i++)
        {
            Press(f, Key.Tab);
            stops.Add(FocusedName(f));
        }
        Assert.Contains("StartButton", stops);
        Assert.Contains("ModeQuick", stops);
        Assert.DoesNotContain("TwoPlayerTile", stops);
        Assert.DoesNotContain("ShopButton", stops);
        // The minus is off at the lowest stake: Tab passes it by.
        Assert.DoesNotContain("BetMinus", stops);

        // A tap near the corner, at (5, 5), is enough to drop the keyboard focus.
        f.Device.Input.PressPointer(new System.Numerics.Vector2(5, 5));
        f.Host.Step();
        Assert.Null(FocusedName(f));
        // The ring object stays in the scene and is hidden through its alpha alone, so the test
        // reads the colour and not whether it is active.
        Assert.Equal(0, f.Find(ButtonFocus.ObjectName).GetComponent<Image>()!.Color.A);
    }

    [Fact]
    public void InAFormTabGoesFromTheFieldToTheButtonsAndTypingStaysInTheField()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("EditNameButton");
        f.Run(0.5);
        var field = f.Find("NameInput").GetComponentInChildren<InputField>()!;
        // The form gives its field the keyboard as it opens.
        Assert.Same(field, f.Device.Pointer.Focus);
        string before = field.Text;

        // Keys that mean something elsewhere (Space, C, 1) are the field's while it has the keyboard.
        f.Device.Input.TypeText(" c1");
        // Space, C and 1 are sent as key presses as well as text. Only the text may count, so the
        // field grows by three characters and not six, and its focus must stay.
        f.Device.Input.PressKey(Key.Space);
        f.Device.Input.PressKey(Key.C);
        f.Device.Input.PressKey(Key.Digit1);
        f.Host.Step();
        Assert.Equal(before.Length + 3, field.Text.Length);
        Assert.Contains(" c1", field.Text);
        Assert.Same(field, f.Device.Pointer.Focus);

        Press(f, Key.Tab);
        // Leaving the field has to release the keyboard, or later keys would still go into the
        // text.
        Assert.Null(f.Device.Pointer.Focus);
        Assert.Equal("SaveNameButton", FocusedName(f));
        Press(f, Key.BackTab);
        // BackTab from the first button returns the keyboard to the field itself and not just a
        // ring around it.
        Assert.Same(field, f.Device.Pointer.Focus);
        // Behind the dialog nothing is reachable.
        for (int i = 0; i < 6; i++)
        {
            Press(f, Key.Tab);
            Assert.DoesNotContain(FocusedName(f), new[] { "TwoPlayerTile", "ShopButton", "SettingsButton" });
        }
    }
}
