using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.menu;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes.art;
using static Dicemarch.Game.scenes.SceneKit;
using static Dicemarch.Game.scenes.WindowKit;

namespace Dicemarch.Game.scenes;

/// <summary>The profile editor: avatars to pick from in a grid, the name, the coin history, and save.</summary>
public static class ProfileEditorBuilder
{
    public const string DialogName = "EditProfileDialog";
    private static readonly Vector2 WindowSize = new(760, 560);
    private const float AvatarSize = 76;

    public static EditProfileController Build(SceneObject root, InitMenuScript menu)
    {
        var (dialog, panel) = Dialog(root, DialogName, "Your profile", WindowSize, () => WindowTransitionController.Close(root.Device.Objects.FindIncludingInactive(DialogName)));
        dialog.SetActive(true);
        Label(panel, "AvatarHeading", "Pick your avatar", new Vector2(WindowSize.X / 2, 92), new Vector2(400, 26), 19, Muted);
        var grid = Node(panel, "AvatarGrid", new Vector2(WindowSize.X / 2, 210), new Vector2(680, 200));
        var input = Input(panel, "ProfileNameInput", "Name", "Your name", new Vector2(WindowSize.X / 2, 378), 420, InputContent.Standard, 20);
        var invalid = Note(panel, "ProfileNameInvalidText", MenuDialogsBuilder.TooShortText, new Vector2(WindowSize.X / 2, 428), 420, Warning);
        invalid.Owner.SetActive(false);
        var editor = dialog.AddComponent(new EditProfileController
        {
            nameInput = input,
            invalidNameText = invalid.Owner,
            avatarGrid = grid,
            menuName = menu.playerName,
            menuAvatar = menu.playerAvatar,
            Avatars = ArtLibrary.Current.Avatars,
            MakeButton = AvatarButton,
            Columns = 7,
            Cell = new Vector2(92, 96),
        });
        var save = PillButton(panel, "ProfileSaveButton", "Save", new Vector2(WindowSize.X / 2 + 150, 482), new Vector2(280, 70), ButtonStyle.Green, editor.Save, 28);
        PillButton(panel, "CoinHistoryButton", "Coin history", new Vector2(WindowSize.X / 2 - 150, 482), new Vector2(280, 70), ButtonStyle.Indigo,
            () => CoinHistoryBuilder.Open(root.Device), 24);
        var form = dialog.AddComponent<FormNavigation>();
        form.Add(input);
        form.SubmitWith(save);
        dialog.SetActive(false);
        CoinHistoryBuilder.Build(root);
        return editor;
    }

    private static Button AvatarButton(SceneObject grid, int index, Picture picture)
    {
        // Made at the grid's corner whatever its index; the index goes into the name alone.
        var obj = Node(grid, $"AvatarChoice{index}", Vector2.Zero, new Vector2(AvatarSize + 10));
        var ring = obj.AddComponent<Image>();
        // Half of the 86-unit side, which makes the backing a circle showing 5 units around the
        // 76-unit picture.
        ring.CornerRadius = (AvatarSize + 10) / 2;
        Picture(obj, "Picture", picture, new Vector2((AvatarSize + 10) / 2), new Vector2(AvatarSize));
        return obj.AddComponent<Button>();
    }
}
