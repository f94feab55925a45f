using Blastline.Engine;

namespace Blastline;

/// <summary>
/// The level maps the menus show, painted once per run: the level grid and the loading screen
/// come back often, and a picture painted anew on each visit would also be uploaded anew.
/// </summary>
public static class MenuPictures
{
    static readonly Lazy<Sprite[]> classic = new(LevelThumbnails.ClassicLevelImages);
    static readonly Lazy<Sprite[]> zombie = new(() => LevelThumbnails.Sprites(LevelCatalog.Zombie));
    static readonly Lazy<Texture> padlock = new(() => MenuArt.Padlock());

    /// <summary>Element n−1 for Classic level n.</summary>
    public static Sprite[] Classic => classic.Value;

    /// <summary>Element n−1 for Zombie level n.</summary>
    public static Sprite[] Zombie => zombie.Value;

    public static Texture Padlock => padlock.Value;
}
