using Blastline.Engine;

namespace Blastline.Mission;

/// <summary>
/// One on each level object: moves the player to the level's spawn point and publishes the
/// level's kill quota and mission time. It starts after the character is activated.
/// </summary>
[RunOrder(10)]
public sealed class level_setting : Component
{
    /// <summary>The kill quota of the active level.</summary>
    public static int enemies_count = 0;
    /// <summary>Time left in a Zombie mission, seconds.</summary>
    public static float missiontime = 2f;

    public int enemies;
    public float mission_time = 2f;
    /// <summary>The spawn point: its position and rotation go to the player.</summary>
    public SceneObject? Position;
    public SceneObject? Player;

    protected override void OnFirstFrame()
    {
        Player = Scenes.FindWithTag(Tags.Player);
        if (Player != null && Position != null)
        {
            Player.Transform.Position = Position.Transform.Position;
            Player.Transform.Rotation = Position.Transform.Rotation;
        }
        enemies_count = enemies;
        missiontime = mission_time;
        GameTime.Scale = 1f;
    }

    protected override void OnFrame()
    {
        if (Player == null || Player.IsDestroyed) Player = Scenes.FindWithTag(Tags.Player);
    }
}
