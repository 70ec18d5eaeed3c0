using Dicemarch.Engine;
using Dicemarch.Game.match;

namespace Dicemarch;

/// <summary>
/// The --demo and --speed flags: watch a match play itself, faster if wished. Both only change how
/// this device is driven, never the rules.
/// </summary>
public static class WatchMode
{
    public static void Apply(Device device, bool demo, float speed)
    {
        device.Clock.TimeScale = speed;
        if (!demo) return;
        device.Scenes.SceneLoaded += _ =>
        {
            foreach (var gui in device.Objects.ComponentsOf<GameGUIController>()) gui.LocalSeatPlayedByBot = true;
        };
    }
}
