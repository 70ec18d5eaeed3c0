/*
 * Checks that the rename dialog and the profile editor refuse the same bad names and keep the old
 * one. Both tests walk through Refused, write each name into the field, save, and expect an error
 * label in a window that is still open. The editor test ends with a valid name, to show that
 * earlier refusals do not block a later save.
 */
using Dicemarch.Engine;
using Dicemarch.Game.board;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;

namespace Dicemarch.Game.Tests.Menu;

public class NameFieldTests
{
    /// <summary>
    /// In order: a semicolon inside the name, a trailing right-to-left override, a leading byte
    /// order mark, and two zero-width spaces with nothing visible.
    /// </summary>
    private static readonly string[] Refused = ["A;B", "Ann\u202E", "\uFEFFAnn", "\u200B\u200B"];

    /// <summary>
    /// Assigning Text replaces the whole content, so nothing of the name refused in the pass before
    /// is left over.
    /// </summary>
    private static void Type(MenuFixture f, string field, string text) =>
        f.Do(() => f.Find(field).GetComponentInChildren<InputField>()!.Text = text);

    [Fact]
    public void TheRenameDialogShowsItsNameErrorAndStaysOpenForANameWithASeparatorOrHiddenCharacters()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        foreach (string name in Refused)
        {
            f.Tap("EditNameButton");
            f.Run(0.3);
            Type(f, "NameInput", name);
            f.Tap("SaveNameButton");
            f.Run(0.3);

            Assert.True(f.Shown("NameTooShortText"), name);
            Assert.True(f.Shown(MenuDialogsBuilder.RenameDialogName), name);
            Assert.Equal("Tester", f.Read(() => GameManager.Instance.nameMy));
        }
    }

    [Fact]
    public void TheProfileEditorKeepsTheOldNameAndSaysWhyForANameWithASeparatorOrHiddenCharacters()
    {
        using var f = new MenuFixture();
        f.Load(MenuSceneBuilder.SceneName);
        f.Tap("PlayerAvatarButton");
        f.Run(0.3);
        Assert.False(f.Shown("ProfileNameInvalidText"));
        foreach (string name in Refused)
        {
            Type(f, "ProfileNameInput", name);
            f.Tap("ProfileSaveButton");
            f.Run(0.3);

            Assert.True(f.Shown("ProfileNameInvalidText"), name);
            Assert.True(f.Shown(ProfileEditorBuilder.DialogName), name);
            var gm = f.Read(() => GameManager.Instance);
            Assert.Equal("Tester", gm.nameMy);
            // The fixture sets nameMy but not this profile value, so it is compared with the
            // refused name rather than with "Tester".
            Assert.NotEqual(name, gm.myPlayerData.GetValue(MyPlayerData.PlayerName));
        }
        Type(f, "ProfileNameInput", "Ann Lee");
        f.Tap("ProfileSaveButton");
        f.Run(0.3);
        Assert.Equal("Ann Lee", f.Read(() => GameManager.Instance.nameMy));
    }
}
