using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>Two navigation buttons for menu screens: home, and back to the level selection.</summary>
public sealed class Game_Handling : Component
{
    public void back_Button() => Scenes.Load(SceneNames.MainMenu);

    public void reload_scene() => Scenes.Load(SceneNames.LevelManager);
}
