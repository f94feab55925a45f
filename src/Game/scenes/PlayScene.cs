/*
 * Assembles a whole play scene for one of three modes and wires its parts together; the missions
 * themselves run in the components it creates. The public methods only choose the mode for Build,
 * which makes the HUD first, then the characters, then the levels with their enemy templates, and
 * hands them to GameAllFunctions and GameHandler. The order matters, because later steps take
 * objects made by earlier ones. Characters and levels are created up front and left inactive, and
 * enemies exist only as templates under a switched-off holder.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;

namespace Blastline;

/// <summary>
/// The three play scenes: every level of the mode as an inactive level object, the six
/// playable characters (inactive), enemy templates per level, the camera, the HUD with the
/// touch controls and the minimap, the ad and music objects, and the mission controller.
/// </summary>
public static class PlayScene
{
    public const float PlayerHealth = 1000f;
    /// <summary>
    /// At face value three of the player's shots at 34 damage bring an enemy down (102); at 33 it
    /// would take four.
    /// </summary>
    public const float EnemyHealth = 100f;

    public static void BuildClassic() => Build(LevelMode.Classic);

    public static void BuildZombie() => Build(LevelMode.Zombie);

    public static void BuildFree() => Build(LevelMode.Free);

    /// <summary>
    /// The order follows what each step needs: the HUD takes the controller, the touch controls the
    /// HUD's canvas, the characters its blood image and the levels the sun. MissionExtras takes
    /// nearly all of it, so it runs near the end.
    /// </summary>
    static void Build(LevelMode mode)
    {
        var sunObject = new SceneObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var sun = sunObject.AddComponent<Light>();

        SceneCommon.AdsManager();

        var music = SceneCommon.Music();

        var manager = new SceneObject("GameManager");
        var controller = manager.AddComponent<GameAllFunctions>();
        var handler = manager.AddComponent<GameHandler>();

        var hud = MissionHud.Build(controller, mode switch
        {
            LevelMode.Classic => "CLASSIC",
            LevelMode.Zombie => "ZOMBIE",
            _ => "FREE PLAY",
        });
        var controls = TouchControlsBuilder.Build(hud.Canvas);
        controls.Transform.SetSiblingIndex(1); // above the blood overlay, under the HUD's buttons
        controller.Controls = controls;
        var minimap = MinimapBuilder.Build(hud.Hud);
        var enemyBar = EnemyHealthBar.Create(hud.Hud, MissionHud.UnderTopRow);
        // Under the clock, it steps down with it when a banner is up.
        enemyBar.Object.AddComponent<BannerSafeArea>().BlockTop = MissionHud.TopRow;
        var arrows = OffscreenArrows.Create(hud.Hud);
        // Collects the rectangles the arrows are to keep off: the HUD's controls, the minimap, the
        // enemy bar, the joystick and the fire button. ToArray fixes the list at this point, so a
        // control built later is not in it. The two names must exist under the touch controls, or
        // the lookup throws here.
        arrows.KeepClear = hud.Controls
            .Append(minimap.GetComponent<UiRect>()!)
            .Append(enemyBar.Frame!.GetComponent<UiRect>()!)
            .Concat(new[] { "Joystick", "FireButton" }.Select(n => controls.Transform.Find(n)!.Object.GetComponent<UiRect>()!))
            .ToArray();

        var characters = BuildCharacters(hud.BloodImage);
        var levels = BuildLevels(mode, sun);

        // The controller and the handler are given the same array, so an index means the same
        // character in both.
        controller.Players = characters;
        controller.LevelImages = LevelThumbnails.ClassicLevelImages();
        // Free wins have no campaign of their own; they go through the Zombie one's keys.
        controller.MyLevelNumber = mode == LevelMode.Classic ? 1 : 2;
        handler.Player = characters;
        handler.Levels = levels;
        // Unlike the joystick and the fire button above, a missing touch pad is tolerated and
        // leaves this null.
        handler.TouchPad = controls.Transform.Find("TouchPad")?.Object;
        handler.TouchSetting = hud.TouchSlider;
        handler.VolumeSetting = hud.VolumeSlider;

        MissionExtras.Build(mode, controller, hud, characters, levels, music);
        new SceneObject("Main Camera").AddComponent<ThirdPersonCamera>();
        var desktop = manager.AddComponent<DesktopPlay>();
        desktop.Pause = controller.Pause_Panel;
        // The array takes the references as they are now, so each panel must already be set on the
        // controller and the HUD; one assigned later would not be seen here.
        desktop.Panels = new[]
        {
            controller.PauseMenu, controller.TouchSetting, controller.BuyMedkit, controller.InstructionPanel,
            controller.MissionComplete, controller.MissionFailed, controller.StoryPanel, hud.Options.Root,
        };
    }

    /// <summary>
    /// Makes one inactive character per catalog entry, in catalog order, so the index in the result
    /// is the catalog index.
    /// </summary>
    static SceneObject[] BuildCharacters(SceneObject bloodImage)
    {
        var root = new SceneObject("Characters");
        var characters = new SceneObject[CharacterCatalog.Count];
        for (int i = 0; i < characters.Length; i++)
        {
            var c = CharacterCatalog.Build(i, root);
            var capsule = c.AddComponent<CapsuleCollider>();
            // Half the height up, so the capsule reaches from the character's origin at 0 to 1.8.
            // The motor below repeats the same three numbers; change them together, or hits and
            // movement use different bodies.
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            var motor = c.AddComponent<CharacterMotor>();
            motor.Radius = 0.35f;
            motor.Height = 1.8f;
            motor.Center = new Vector3(0, 0.9f, 0);
            var health = c.AddComponent<CharacterHealth>();
            // Sets both values, so the character starts at full health.
            health.MaxHealth = health.Health = PlayerHealth;
            c.AddComponent<CharacterHealthHooks>().BloodImage = bloodImage;
            var controller = c.AddComponent<PlayerController>();
            // A figure without a gun part gets no Weapon, and its controller's Weapon is left
            // unset.
            var weapon = GunOf(c)?.AddComponent<Weapon>();
            if (weapon != null)
            {
                weapon.Muzzle = weapon.Transform.Find(FigureGear.MuzzleName);
                weapon.ShotClip = GameAudio.Shot;
                weapon.ShotClips = GameAudio.Shots;
                weapon.FireRate = 9f;
                weapon.Damage = 34f;
                weapon.Spread = 0.8f;
                controller.Weapon = weapon;
            }
            var steps = c.AddComponent<Footsteps>();
            steps.Clips = GameAudio.Steps;
            steps.Volume = 0.3f;
            steps.Placed = false;
            c.AddComponent<MinimapMarker>().Kind = MarkerKind.Player;
            // Switched off only after its components are added and filled in.
            c.SetActive(false);
            characters[i] = c;
        }
        return characters;
    }

    /// <summary>
    /// Builds every level of the mode under one root, in the order of LevelCatalog, so index i in
    /// the result is the catalog's entry i.
    /// </summary>
    static SceneObject[] BuildLevels(LevelMode mode, Light sun)
    {
        var root = new SceneObject("Levels");
        var defs = LevelCatalog.For(mode);
        var levels = new SceneObject[defs.Count];
        for (int i = 0; i < defs.Count; i++)
        {
            var built = LevelBuilder.Build(defs[i], root);
            var level = built.Root;
            var setting = level.AddComponent<level_setting>();
            setting.enemies = defs[i].Enemies;
            setting.mission_time = defs[i].MissionTime;
            // Hands over the spawn point as a scene object, not as coordinates.
            setting.Position = built.SpawnPoint.Object;
            var atmosphere = level.AddComponent<LevelAtmosphere>();
            atmosphere.Look = built.Look;
            // There is one sun for the scene and every level's atmosphere points at it, so two
            // active levels would compete for the same light.
            atmosphere.Sun = sun;

            var spawner = level.AddComponent<EnemyInstentiate>();
            spawner.Enemey = EnemyTemplates(level, mode, defs[i], built);
            spawner.PositionsOfrEnemies = built.EnemySpawns;
            // The level goes inactive before the vehicles are added, so what AddTo places under it
            // starts out inactive as well.
            level.SetActive(false);
            VehicleBuilder.AddTo(built, mode);
            levels[i] = level;
        }
        return levels;
    }

    /// <summary>Three templates: the spawner never draws the last one, so it is a spare of the first.</summary>
    static SceneObject[] EnemyTemplates(SceneObject level, LevelMode mode, LevelDefinition def, BuiltLevel built)
    {
        var holder = new SceneObject("EnemyTemplates", level);
        // The holder is switched off rather than each template, whose own active flag is left
        // alone.
        holder.SetActive(false);
        var templates = new SceneObject[3];
        for (int t = 0; t < templates.Length; t++)
        {
            // Starts at the level's number and counts on, so the three looks differ within a level
            // and shift from one level to the next. Zombie level 4 gives 1, 2, 0 out of three;
            // soldier level 3 gives 3, 0, 1 out of four and leaves out 2.
            int variant = (def.Number + t) % (mode == LevelMode.Zombie ? 3 : 4);
            // Routes are dealt out in turn and wrap round: with two routes the templates get 0, 1,
            // 0. A level without patrol routes sends them all along its general waypoints, which
            // also avoids a modulo by zero.
            var route = built.PatrolRoutes.Length > 0 ? built.PatrolRoutes[t % built.PatrolRoutes.Length] : built.Waypoints;
            templates[t] = mode == LevelMode.Zombie ? Zombie(holder, variant, route, def.Number) : Soldier(holder, variant, route, def.Number);
        }
        return templates;
    }

    static SceneObject Soldier(SceneObject holder, int variant, SceneObject[] route, int level)
    {
        var e = EnemyBody(holder, "Soldier", route);
        // Has to come before GunOf below: EnemyBody adds no figure, so until the soldier is
        // dressed there is no gun to find.
        EnemyCatalog.DressSoldier(e, variant);
        var ai = e.AddComponent<EnemyAI>();
        ai.Kind = EnemyKind.Soldier;
        ai.DisplayName = "Soldier";
        var weapon = GunOf(e)?.AddComponent<Weapon>();
        if (weapon != null)
        {
            weapon.Muzzle = weapon.Transform.Find(FigureGear.MuzzleName);
            weapon.ShotClip = GameAudio.Shot;
            weapon.ShotClips = GameAudio.Shots;
            weapon.FireRate = 3.5f;
            // Grows with the level's number, not its index: 14.6 at level 1, 20 at level 10.
            weapon.Damage = 14f + level * 0.6f;
            weapon.Spread = 2.5f;
            weapon.ShotVolume = 0.35f;
            ai.Weapon = weapon;
        }
        return e;
    }

    static SceneObject Zombie(SceneObject holder, int variant, SceneObject[] route, int level)
    {
        var e = EnemyBody(holder, "Zombie", route);
        EnemyCatalog.DressZombie(e, variant);
        var ai = e.AddComponent<EnemyAI>();
        ai.Kind = EnemyKind.Zombie;
        ai.DisplayName = "Zombie";
        // Speed and damage rise with the level's number: level 10 gives 3.1 and 60, against 2.65
        // and 42 at level 1. The sight range stays the same throughout.
        ai.ChaseSpeed = 2.6f + level * 0.05f;
        ai.MeleeDamage = 40f + level * 2f;
        ai.SightRange = 30f;
        e.AddComponent<EnemyVoice>().Clips = GameAudio.Groans;
        return e;
    }

    /// <summary>
    /// The part soldiers and zombies share: tag, collider, health, sounds, patrol and minimap
    /// marker. The callers add the look, the EnemyAI and what differs between the kinds.
    /// </summary>
    static SceneObject EnemyBody(SceneObject holder, string name, SceneObject[] route)
    {
        var e = new SceneObject(name, holder) { Tag = Tags.Enemy };
        var capsule = e.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0, 0.9f, 0);
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        var health = e.AddComponent<CharacterHealth>();
        health.MaxHealth = health.Health = EnemyHealth;
        e.AddComponent<CharacterHealthHooks>();
        var hits = e.AddComponent<HitSounds>();
        hits.Hit = GameAudio.Hit;
        hits.Kill = GameAudio.Kill;
        var steps = e.AddComponent<Footsteps>();
        steps.Clips = GameAudio.Steps;
        steps.Volume = 0.2f;
        // The same speed is given to the patrol component below; keep the two equal when changing
        // the walking pace.
        e.AddComponent<NavAgent>().Speed = 1.6f;
        var patrol = e.AddComponent<Patrolligpoints>();
        // The array is passed on as it is, so templates on the same route refer to the same
        // waypoint objects.
        patrol.waypoints = route;
        patrol.speed = 1.6f;
        patrol.StoppingDistance = 1;
        e.AddComponent<MinimapMarker>().Kind = MarkerKind.Enemy;
        return e;
    }

    /// <summary>
    /// Searches the character and everything below it, at any depth, for the object named
    /// FigureGear.GunName, and returns null if there is none. The stack takes the last child first,
    /// so with two objects of that name the one on the later branch wins.
    /// </summary>
    static SceneObject? GunOf(SceneObject character)
    {
        var stack = new Stack<Transform>();
        stack.Push(character.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.Object.Name == FigureGear.GunName) return t.Object;
            for (int i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return null;
    }
}
