/*
 * Binds the inherited tap-to-enlarge behaviour to the object named "Cube2".
 */
namespace Dicemarch.Game.menu;

public sealed class Player2VideoUI : PlayerVideoUI
{
    public override string TapTarget => "Cube2";
}
