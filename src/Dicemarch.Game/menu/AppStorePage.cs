namespace Dicemarch.Game.menu;

/// <summary>The address of the game's page in the app store, where players rate it and friends download it.</summary>
public static class AppStorePage
{
    public const string AppDetailsAddress = "https://dicemarch.net/store/apps/details?id=";

    public static string Address(string packageName) => AppDetailsAddress + Uri.EscapeDataString(packageName);
}
