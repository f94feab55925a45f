/*
 * Adds to a play scene the med-kit cool-down and buy panel, the power buttons with their effects,
 * a radar mast for each defined level and, in classic mode, the typed briefing and the story
 * panel. Build drives it all and runs after MissionHud.Build: it takes the Parts that call
 * returns, and reads the med-kit faces and instruction panel stored on the controller. The helpers
 * create scene objects, attach components and hand them their references. Panels and power buttons
 * are left inactive, so other code has to show them. Nothing changeable is kept here; the results
 * live on the controller, the power handler and the new components.
 */
using System.Numerics;
using Blastline.Ads;
using Blastline.Engine;
using Blastline.Kit;
using Blastline.Mission;

namespace Blastline;

/// <summary>
/// What the play scenes carry besides the fight itself: the med-kit button's cool-down and its
/// buy panel, the special powers with their buttons, anchors and effects, the typed briefing,
/// the story on the campaign's first level, and the music that plays on across scenes.
/// </summary>
public static class MissionExtras
{
    /// <summary>Where the burst leaves the thrower: chest high, a little in front.</summary>
    public static readonly Vector3 ProjectilePosition = new(0f, 1.35f, 0.7f);

    public static void Build(LevelMode mode, GameAllFunctions controller, MissionHud.Parts hud, SceneObject[] characters, SceneObject[] levels, AudioSource music)
    {
        MedkitButton(controller, hud);
        // Replaces the null that MissionHud.Build leaves in this field.
        controller.BuyMedkit = BuyPanel(hud.Canvas, controller);
        controller.MedkitSound = Sound(controller.Object, "MedkitSound", GameAudio.Heal, 0.8f);
        new SceneObject("MedkitWatcher").AddComponent<MedKit>();
        Powers(hud.PowerAnchor, characters);
        // Other modes keep the fixed sentence MissionHud put in the briefing. The length check
        // guards levels[0] when the scene has no levels.
        if (mode == LevelMode.Classic)
        {
            Briefing(controller);
            if (levels.Length > 0) StoryIntro(hud.Canvas, levels[0], controller);
        }
        var defs = LevelCatalog.For(mode);
        // Levels and definitions are paired by index and the loop ends with the shorter list: five
        // levels and three definitions give three masts. The two must be in the same order, or a
        // mast is placed by another level's size.
        for (int i = 0; i < levels.Length && i < defs.Count; i++) RadarMast(levels[i], defs[i]);
    }

    // ---- med kits ----------------------------------------------------------------------------

    static void MedkitButton(GameAllFunctions controller, MissionHud.Parts hud)
    {
        // Both faces must already be on the controller, as a null one throws here or further down.
        // They share one parent, so the red face's parent is the holder for the backing disc as
        // well.
        var red = controller.MedkitRed!;
        var grey = controller.MedkitGrey!;
        var holder = red.Transform.Parent!.Object;

        // Under both faces: the dark clock face the red one sweeps back over while cooling down.
        var disc = Sprite.Of(UiArt.Disc(128));
        var back = UiRect.Create("MedkitBack", holder).Stretch().Object.AddComponent<UiImage>();
        back.Sprite = disc;
        back.Color = new ColorF(0.16f, 0.06f, 0.07f, 0.92f);
        back.RaycastTarget = false;
        // The faces are already children of the holder, so a disc added now would cover them.
        // Index 0 puts it behind.
        back.Object.Transform.SetSiblingIndex(0);

        // A round sprite, so the sweep of the fill stays inside the circle.
        var face = red.GetComponent<UiImage>()!;
        face.Sprite = disc;
        face.OutlineWidth = 0f;
        var redButton = red.GetComponent<UiButton>()!;
        redButton.DisabledColor = new ColorF(0.85f, 0.85f, 0.85f, 0.95f);
        face.FillMethod = UiFillMethod.Radial360;
        // 1 is the whole disc, so the button looks ready at the start. Any lower amount uncovers
        // part of the dark disc behind it.
        face.FillAmount = 1f;
        var animator = red.AddComponent<Animator>();
        animator.AddState("Cooldown", AnimationClips.Pulse);
        animator.DefaultState = "Cooldown";
        animator.CrossFade = 0f;
        // Cooldown is the default state, so an enabled animator would begin the cool-down as the
        // scene opens. It waits here until other code enables it.
        animator.Enabled = false;
        var fill = red.AddComponent<CooldownFill>();
        fill.Image = face;
        fill.Animator = animator;

        // This is the button on the red face. Both faces call the same method, so the outcome of a
        // press is decided in Health and not by the face that was pressed.
        hud.MedkitButton.OnClick.AddListener(controller.Health);
        grey.GetComponent<UiButton>()!.OnClick.AddListener(controller.Health);
    }

    /// <summary>
    /// The rows are stacked by their top edges: icon 92 to 172, text 184 to 244, video button 256
    /// to 314, back button 326 to 384, which leaves 16 of the card's 400. A taller row means moving
    /// those below it. The returned object is the full-screen shade, so switching it hides the
    /// dimming and the card together.
    /// </summary>
    static SceneObject BuyPanel(SceneObject canvas, GameAllFunctions controller)
    {
        var (panel, card) = Card(canvas, "BuyMedkit", "OUT OF MED KITS", UiKit.Danger, new Vector2(560, 400));
        var icon = UiKit.Panel("MedkitIcon", card, UiKit.Danger, 40f);
        icon.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 92), new Vector2(80, 80));
        UiArt.Cross(icon.Object, ColorF.White);
        var text = UiKit.Label("BuyText", card, "Watch a short video to get one more med kit.", 22f, UiTextAlign.Center, UiKit.SubtleText);
        text.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 184), new Vector2(480, 60));

        var video = CardButton(card, "WatchVideo", "WATCH VIDEO", UiKit.Good, new Vector2(0, 256), 300);
        // The ad manager is looked up at the click, not while building, so one that appears later
        // is still found. If there is none, the ?. chain makes this listener do nothing.
        video.OnClick.AddListener(() => Scenes.FindByName(ObjectNames.AdsManager)?.GetComponent<vidraAdManager>()?.ShowRewardedAd_Medkit());
        video.OnClick.AddListener(controller.buy_videoMedkit);
        var back = CardButton(card, "MedkitContinue", "BACK TO THE FIGHT", UiKit.Muted, new Vector2(0, 326), 300);
        back.OnClick.AddListener(controller.MedKit_continue);
        KeyHint.Add(back, Key.Enter, PadButton.FaceDown);

        var close = UiKit.Button("MedkitClose", card, "X", UiKit.Muted, 24f);
        close.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-16, 16), new Vector2(48, 48));
        // With the pivot on the button's own top right corner, the offset of -16, 16 is the gap
        // between that corner and the card's.
        close.Object.GetComponent<UiRect>()!.Pivot = new Vector2(1, 0);
        close.TargetImage!.CornerRadius = 24f;
        close.OnClick.AddListener(controller.Medkit_cancel);
        KeyHint.Add(close, Key.Escape, PadButton.FaceRight, chip: false);
        return panel;
    }

    // ---- powers ------------------------------------------------------------------------------

    static void Powers(SceneObject anchor, SceneObject[] characters)
    {
        // One handler serves all the characters. It holds the sounds, the effect prefabs and both
        // buttons, while the points on each character are marked by tags below and not passed to
        // it here.
        var obj = new SceneObject("PowerHandler");
        var powers = obj.AddComponent<Power_Handler>();
        powers.Transformers = characters;
        powers.Projectile_position = ProjectilePosition;
        powers.sound_power_1 = Sound(obj, "SlamSound", GameSounds.Blast(), 0.9f);
        powers.sound_power_2 = Sound(obj, "BurstSound", GameSounds.PowerUp(), 0.8f);
        powers.particle_Prefab_1 = PowerEffects.GroundSlam();
        powers.cracks_collider = PowerEffects.GroundCracks();
        powers.particle_Prefab_2 = PowerEffects.ProjectileBurst();

        // Both buttons fill the same anchor and answer the same key and pad button, so they must
        // not be shown together: they would overlap, and one press would be meant for two powers.
        var slam = PowerButton(anchor, "Power1", "SLAM", UiKit.Accent);
        slam.OnClick.AddListener(powers.Power1);
        var burst = PowerButton(anchor, "Power2", "BURST", UiKit.Good);
        burst.OnClick.AddListener(powers.Power2);
        KeyHint.Add(slam, PlayerAction.Power, PadButton.FaceLeft, missionOnly: true);
        KeyHint.Add(burst, PlayerAction.Power, PadButton.FaceLeft, missionOnly: true);
        powers.Power_btn_1 = slam.Object;
        powers.Power_btn_2 = burst.Object;

        // The points are children of the character, so they move and turn with it. Their positions
        // are local, with Z pointing ahead: the slam lands 1.1 in front and just above the ground.
        foreach (var c in characters)
        {
            var slamPoint = new SceneObject("SlamPoint", c) { Tag = Tags.particle_Obj_1 };
            slamPoint.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.1f);
            // Power 2 moves this one to its place each time it fires.
            var throwPoint = new SceneObject("ThrowPoint", c) { Tag = Tags.particle_Obj_2 };
            // The same constant the handler received as Projectile_position, so the resting place
            // and the handler's value agree.
            throwPoint.Transform.LocalPosition = ProjectilePosition;
            // A chevron on the ground ahead of the feet: it points where the character faces.
            var marker = new SceneObject("HeadingMarker", c) { Tag = Tags.follow_me };
            var teal = new Material("Heading Marker", UiKit.Good) { Emission = UiKit.Good * new ColorF(0.5f, 0.5f, 0.5f), Unlit = true };
            // Steps from -1 to 1 and skips 0, giving two mirrored bars: X -0.11 turned by -40
            // degrees, then X 0.11 turned by 40.
            for (int side = -1; side <= 1; side += 2)
            {
                var bar = new SceneObject("Bar", marker);
                bar.Transform.LocalPosition = new Vector3(side * 0.11f, 0.015f, 0.62f);
                bar.Transform.LocalRotation = MathUtil.FromEuler(0f, side * 40f, 0f);
                bar.Transform.LocalScale = new Vector3(0.06f, 0.01f, 0.3f);
                var r = bar.AddComponent<MeshRenderer>();
                r.Primitive = Primitive.Box;
                r.Material = teal;
                r.CastShadow = false;
            }
        }
    }

    /// <summary>
    /// Each sound gets a child object of its own, so one parent can hold several sources. They stay
    /// silent until their owner plays them, because PlayOnAwake is off.
    /// </summary>
    static AudioSource Sound(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        source.Volume = volume;
        return source;
    }

    static UiButton PowerButton(SceneObject anchor, string name, string caption, ColorF color)
    {
        var b = UiKit.Button(name, anchor, caption, color, 17f);
        b.Object.GetComponent<UiRect>()!.Stretch();
        // 42 is half the 84 of the power anchor in MissionHud, which makes the stretched square a
        // circle. The two numbers must change together.
        b.TargetImage!.CornerRadius = 42f;
        b.TargetImage.OutlineWidth = 3f;
        b.TargetImage.OutlineColor = new ColorF(1f, 1f, 1f, 0.55f);
        // Hidden until the mission start offers this level's power.
        b.Object.SetActive(false);
        return b;
    }

    // ---- briefing and story --------------------------------------------------------------------

    static void Briefing(GameAllFunctions controller)
    {
        // The path relies on the object names MissionHud gives the card and its label. If either
        // is renamed, the lookup yields null and the briefing quietly stays the fixed sentence.
        var brief = controller.InstructionPanel?.Transform.Find("Card/Briefing")?.Object;
        if (brief == null) return;
        // Clears the fixed sentence first, so the typed text starts on an empty label.
        brief.GetComponent<UiText>()!.Text = "";
        var statements = brief.AddComponent<MissonStatements>();
        statements.missionStatements = MissionTexts.ClassicBriefings;
        statements.tik = Sound(brief, "BriefingTick", GameSounds.Tick(), 0.45f);
    }

    /// <summary>
    /// The story panel and the component that fills it are built apart. The panel hangs on the HUD
    /// canvas, while the Story and StoryIntro components sit under the first level, so they belong
    /// to that level and not to the later ones.
    /// </summary>
    static void StoryIntro(SceneObject canvas, SceneObject firstLevel, GameAllFunctions controller)
    {
        var (panel, card) = Card(canvas, "StoryPanel", "THE STORY SO FAR", UiKit.Accent, new Vector2(640, 520));
        var text = UiKit.Label("StoryText", card, "", 24f, UiTextAlign.TopLeft, UiKit.TextColor);
        text.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(560, 300));
        // The same place as the briefing's continue, which this panel covers.
        var go = CardButton(card, "Continue", "CONTINUE", UiKit.Good, new Vector2(0, 430), 260);
        // The continue button carries its own controller, which is given the whole panel and not
        // just the card, so the shade can go with it.
        var control = go.Object.AddComponent<story_can_enem_contr>();
        control.story_canvas = panel;
        go.OnClick.AddListener(control.story_continue);
        KeyHint.Add(go, Key.Enter, PadButton.FaceDown);

        var holder = new SceneObject("Story", firstLevel);
        var story = holder.AddComponent<Story>();
        story.story_canvas = panel;
        story.story_statement_text = text;
        story.missionStatements = MissionTexts.Story;
        story.tik = Sound(holder, "StoryTick", GameSounds.Tick(), 0.45f);
        var intro = holder.AddComponent<StoryIntro>();
        intro.Story = story;
        // Found by name, like the briefing label, and null when the instruction panel or the
        // button is missing.
        intro.BriefingContinue = controller.InstructionPanel?.Transform.Find("Card/Continue")?.Object;
        controller.StoryPanel = panel;
    }

    // ---- the radar mast ----------------------------------------------------------------------

    /// <summary>A radar mast outside a far corner of the arena, its dish turning over the wall.</summary>
    static void RadarMast(SceneObject level, LevelDefinition def)
    {
        var steel = new Material("Mast Steel", ColorF.Hex("#8A9099"));
        var dark = new Material("Mast Dark", ColorF.Hex("#3A3F46"));
        var lamp = new Material("Mast Lamp", UiKit.Danger) { Emission = UiKit.Danger, Unlit = true };
        var mast = new SceneObject("RadarMast", level);
        // HalfSize is measured from the arena's middle, and its Y runs along the world's Z. A half
        // size of 30 by 20 puts the mast at -34, 0, 24, which is 4 beyond the wall on both axes.
        mast.Transform.LocalPosition = new Vector3(-(def.HalfSize.X + 4f), 0f, def.HalfSize.Y + 4f);
        Part(mast, Primitive.Cylinder, steel, new Vector3(0f, 4f, 0f), new Vector3(0.35f, 8f, 0.35f));
        Part(mast, Primitive.Box, dark, new Vector3(0f, 8.3f, 0f), new Vector3(1.2f, 0.7f, 1.2f));
        // The lamp hangs on the mast and not on the dish, so it stays still while the dish turns
        // beneath it.
        Part(mast, Primitive.Sphere, lamp, new Vector3(0f, 10.4f, 0f), new Vector3(0.25f, 0.25f, 0.25f));

        var dish = new SceneObject("Dish", mast);
        // An empty pivot: turning it carries the foot, bowl and feed round together. Their
        // positions count from here, so the bowl at 0.8 is 9.9 above the mast's base.
        dish.Transform.LocalPosition = new Vector3(0f, 9.1f, 0f);
        // Degrees a second, made degrees a step by the first frame's time.
        dish.AddComponent<CyberSoldierAutoRotate>().rotation = new Vector3(0f, 40f, 0f);
        Part(dish, Primitive.Box, dark, new Vector3(0f, 0.15f, 0f), new Vector3(0.25f, 0.6f, 0.25f));
        // A sphere flattened to 0.3 in depth passes for a dish. The tilt is applied to the bowl
        // alone, so the pivot still turns about an upright axis.
        var bowl = Part(dish, Primitive.Sphere, steel, new Vector3(0f, 0.8f, 0.35f), new Vector3(2.2f, 1.4f, 0.3f));
        bowl.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        Part(dish, Primitive.Cylinder, dark, new Vector3(0f, 0.9f, 0.9f), new Vector3(0.08f, 0.08f, 1.0f)).Transform.LocalEulerAngles = new Vector3(70f, 0f, 0f);
    }

    /// <summary>
    /// Position and size are local to the parent, so a part under the dish turns with it. The
    /// object is returned for callers that also want to rotate it.
    /// </summary>
    static SceneObject Part(SceneObject parent, Primitive shape, Material material, Vector3 at, Vector3 size)
    {
        var o = new SceneObject(shape.ToString(), parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        r.Material = material;
        return o;
    }

    // ---- panels --------------------------------------------------------------------------------

    static (SceneObject Panel, SceneObject Card) Card(SceneObject canvas, string name, string title, ColorF titleColor, Vector2 size)
    {
        // The shade fills the canvas and the card is its child. Callers get both: the shade to
        // show or hide, the card to place controls on.
        var shade = UiRect.Create(name, canvas).Stretch().Object;
        shade.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.55f); // also keeps clicks off the game below
        var card = UiKit.Panel("Card", shade, UiKit.CardColor, 22f);
        card.Object.GetComponent<UiRect>()!.Center(size);
        var heading = UiKit.Label("Title", card.Object, title, 40f, color: titleColor, bold: true);
        heading.Outline = true;
        // Leaves 20 free on either side of the title: a card 560 wide gives it 520.
        heading.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size.X - 40, 56));
        shade.SetActive(false);
        return (shade, card.Object);
    }

    static UiButton CardButton(SceneObject card, string name, string caption, ColorF color, Vector2 at, float width)
    {
        var b = UiKit.Button(name, card, caption, color, 24f);
        b.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), at, new Vector2(width, 58));
        return b;
    }
}
