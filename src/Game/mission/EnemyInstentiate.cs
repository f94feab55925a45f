using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Menus;

namespace Blastline.Mission;

/// <summary>
/// Keeps enemies coming: tops the population up when it falls to two, and in the Free mode
/// raises it step by step as the kills grow.
/// </summary>
public sealed class EnemyInstentiate : Component
{
    /// <summary>The enemy templates that may be copied.</summary>
    public SceneObject[] Enemey = Array.Empty<SceneObject>();
    /// <summary>The spawn points.</summary>
    public Transform[] PositionsOfrEnemies = Array.Empty<Transform>();

    // Kills at least, live enemies at most: each row spawns one more in the Free mode.
    static readonly (int Kills, int Live)[] FreeRows = { (10, 3), (20, 4), (25, 5), (30, 6), (35, 7), (40, 8) };

    protected override void OnFrame()
    {
        // No one comes before the fight begins.
        if (KitFight.Held) return;
        if (LiveEnemies() <= 2) Spawn();
        if (!(IsFree && GameHandler.NumberOfEnemiesKilled >= 10)) return;
        foreach (var (kills, live) in FreeRows)
            if (IsFree && GameHandler.NumberOfEnemiesKilled >= kills && LiveEnemies() <= live) Spawn();
    }

    static bool IsFree => LevelManagerFunctions.SceneChecker == ModeTexts.Free;

    static int LiveEnemies() => Scenes.CountWithTag(Tags.Enemy);

    /// <summary>A copy of a template at a spawn point; neither the last point nor the last template is ever drawn.</summary>
    void Spawn()
    {
        int point = GameRandom.Range(0, PositionsOfrEnemies.Length - 1);
        int template = GameRandom.Range(0, Enemey.Length - 1);
        Scenes.Instantiate(Enemey[template], PositionsOfrEnemies[point].Position, MathUtil.FromEuler(Vector3.Zero));
    }
}
