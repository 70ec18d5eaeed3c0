/*
 * Names the kinds of pack a house advert can promote.
 */
namespace Dicemarch.Game.platform.ads;

public enum HouseAdKind
{
    PhrasePack,
    EmojiPack,
}
