using System.Globalization;
using System.Numerics;
using Dicemarch.Engine;
using Dicemarch.Game.board;

namespace Dicemarch.Game.online;

/// <summary>
/// The profile editor: a grid of avatars to pick from (the social picture first when there is one)
/// and the name; saving writes both to the profile and refreshes the menu's card.
/// </summary>
public sealed class EditProfileController : Component
{
    public const string SocialAvatarValue = "fb";
    public static readonly Color Chosen = Color.FromHex("#37D45F");
    public static readonly Color Normal = Color.White;

    public InputField? nameInput;
    public SceneObject? invalidNameText;
    public SceneObject? avatarGrid;
    public Text? menuName;
    public Image? menuAvatar;
    public string avatarIndex = "0";
    public readonly List<(Button Button, string Value)> buttons = [];

    /// <summary>The built-in avatars in order.</summary>
    public IReadOnlyList<Picture> Avatars { get; set; } = [];

    /// <summary>Builds one avatar button in the grid; set by the scene.</summary>
    public Func<SceneObject, int, Picture, Button>? MakeButton { get; set; }

    public int Columns { get; set; } = 7;
    public Vector2 Cell { get; set; } = new(92, 92);

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        avatarIndex = gm.myPlayerData.GetValue(MyPlayerData.AvatarIndexKey) ?? "0";
        if (nameInput is not null) nameInput.Text = gm.nameMy ?? "";
        invalidNameText?.SetActive(false);
        BuildGrid();
    }

    private void BuildGrid()
    {
        if (avatarGrid is null || MakeButton is null) return;
        foreach (var (button, _) in buttons) button.Owner.Destroy();
        buttons.Clear();
        var gm = GameManager.Instance;
        var entries = new List<(Picture Picture, string Value)>();
        if (gm.facebookAvatar is { } social) entries.Add((social, SocialAvatarValue));
        for (int i = 0; i < Avatars.Count; i++) entries.Add((Avatars[i], i.ToString(CultureInfo.InvariantCulture)));
        int rows = (entries.Count + Columns - 1) / Columns;
        for (int i = 0; i < entries.Count; i++)
        {
            var (picture, value) = entries[i];
            var button = MakeButton(avatarGrid, i, picture);
            int row = i / Columns, column = i % Columns;
            int inRow = Math.Min(Columns, entries.Count - row * Columns);
            var size = avatarGrid.RectSize;
            button.Owner.Position = new Vector2(size.X / 2 + (column - (inRow - 1) / 2f) * Cell.X, size.Y / 2 + (row - (rows - 1) / 2f) * Cell.Y);
            button.SetListener(() => Choose(value));
            buttons.Add((button, value));
        }
        Tint();
    }

    public void Choose(string value)
    {
        avatarIndex = value;
        Tint();
    }

    private void Tint()
    {
        foreach (var (button, value) in buttons)
            if (button.Owner.GetComponent<Image>() is { } ring) ring.Color = value == avatarIndex ? Chosen : Normal;
    }

    /// <summary>The picture an avatar value stands for: the social picture for "fb", else a built-in one.</summary>
    public Picture? PictureOf(string value)
    {
        if (value == SocialAvatarValue) return GameManager.Instance.facebookAvatar;
        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i < Avatars.Count ? Avatars[i] : null;
    }

    public void Save()
    {
        var gm = GameManager.Instance;
        string typed = (nameInput?.Text ?? "").Trim();
        if (typed.Length > 0 && !Protocol.Backend.PlayerNames.IsAllowed(typed))
        {
            invalidNameText?.SetActive(true);
            return;
        }
        // An empty box keeps the old name rather than showing every opponent a blank one.
        string name = typed.Length > 0 ? typed : gm.nameMy ?? "";
        gm.myPlayerData.UpdateUserData(new Dictionary<string, string>
        {
            [MyPlayerData.AvatarIndexKey] = avatarIndex,
            [MyPlayerData.PlayerName] = name,
        });
        gm.nameMy = name;
        if (menuName is not null) menuName.Content = name;
        if (PictureOf(avatarIndex) is { } picture)
        {
            gm.avatarMy = picture;
            if (menuAvatar is not null) menuAvatar.Picture = picture;
        }
        menu.WindowTransitionController.Close(Owner);
    }
}
