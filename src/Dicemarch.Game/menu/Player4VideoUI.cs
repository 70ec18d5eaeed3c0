/*
 * Binds the inherited tap-to-enlarge behaviour to the object named "Cube4".
 */
namespace Dicemarch.Game.menu;

public sealed class Player4VideoUI : PlayerVideoUI
{
    public override string TapTarget => "Cube4";
}
