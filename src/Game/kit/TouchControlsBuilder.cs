/*
 * Assembles the on-screen controls in code and returns their root object. Build makes the root
 * under the given canvas object, then adds the look pad, the stick and the fire button as
 * siblings, in that order, because later ones draw on top. Each control pairs a UiDragArea with
 * its own touch component on one object, and the images inside are decoration. The finished parts
 * are handed to the TouchControls on the root, which passes their values to the player each frame.
 * No state is kept between calls.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>Builds the "Controls" tree: the look pad on the right half, the move stick bottom-left, the fire button bottom-right.</summary>
public static class TouchControlsBuilder
{
    public const string RootName = "Controls";

    /// <summary>
    /// Each call adds another full tree under the parent; nothing looks for an earlier one.
    /// </summary>
    public static SceneObject Build(SceneObject canvasParent)
    {
        var root = UiRect.Create(RootName, canvasParent).Stretch();
        var controls = root.Object.AddComponent<TouchControls>();

        // The pad goes first so the buttons drawn after it take their own presses.
        var padRect = UiRect.Create("TouchPad", root.Object);
        // Anchors are fractions of the root, so with zero offsets the pad fills x from half to
        // full width: 960 to 1920 on a root 1920 wide.
        padRect.AnchorMin = new Vector2(0.5f, 0f);
        padRect.AnchorMax = new Vector2(1f, 1f);
        padRect.Pivot = new Vector2(0.5f);
        padRect.OffsetMin = Vector2.Zero;
        padRect.OffsetMax = Vector2.Zero;
        padRect.Object.AddComponent<UiDragArea>();
        var pad = padRect.Object.AddComponent<TouchPad>();

        var joystick = BuildJoystick(root.Object);
        var fire = BuildFireButton(root.Object);

        // TouchControls searches its children on its first frame only for references still null,
        // so setting them here makes that search unnecessary.
        controls.Joystick = joystick;
        controls.Pad = pad;
        controls.FireButton = fire;
        return root.Object;
    }

    static TouchJoystick BuildJoystick(SceneObject parent)
    {
        // A generous touch zone around the visible base: thumbs land off-centre.
        var zone = UiRect.Create("Joystick", parent).Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(270f, 270f));
        zone.Object.AddComponent<UiDragArea>();
        var stick = zone.Object.AddComponent<TouchJoystick>();

        var disc = KitSprites.Disc(192);
        var well = UiRect.Create("Base", zone.Object).Center(new Vector2(190f, 190f));
        var wellImage = well.Object.AddComponent<UiImage>();
        wellImage.Sprite = KitSprites.SoftDisc(192, 0.35f);
        wellImage.Color = new ColorF(0.05f, 0.07f, 0.11f, 0.55f);
        wellImage.RaycastTarget = false;

        var rim = UiRect.Create("Rim", well.Object).Stretch();
        var rimImage = rim.Object.AddComponent<UiImage>();
        rimImage.Sprite = KitSprites.Ring(192, 0.035f);
        rimImage.Color = new ColorF(1f, 1f, 1f, 0.55f);
        rimImage.RaycastTarget = false;

        // Child of the zone rather than of the base, and created after it, so it draws over the
        // base and its rim.
        var knob = UiRect.Create("Knob", zone.Object).Center(new Vector2(92f, 92f));
        var knobImage = knob.Object.AddComponent<UiImage>();
        knobImage.Sprite = disc;
        knobImage.Color = new ColorF(0.92f, 0.95f, 1f, 0.8f);
        knobImage.RaycastTarget = false;
        var knobRing = UiRect.Create("KnobRim", knob.Object).Stretch();
        var knobRingImage = knobRing.Object.AddComponent<UiImage>();
        knobRingImage.Sprite = KitSprites.Ring(128, 0.07f);
        knobRingImage.Color = new ColorF(0f, 0f, 0f, 0.25f);
        knobRingImage.RaycastTarget = false;

        // A knob 92 wide moved 70 from the centre reaches 70 + 46 = 116: past the base's edge at
        // 95, yet inside the zone's 135.
        stick.Radius = 70f;
        stick.Knob = knob;
        stick.BaseImage = rimImage;
        stick.IdleTint = new ColorF(1f, 1f, 1f, 0.45f);
        stick.HeldTint = new ColorF(1f, 0.8f, 0.45f, 0.95f);
        return stick;
    }

    static TouchFireButton BuildFireButton(SceneObject parent)
    {
        var rect = UiRect.Create("FireButton", parent).Place(new Vector2(1f, 1f), new Vector2(-70f, -70f), new Vector2(160f, 160f));
        rect.Object.AddComponent<UiDragArea>();
        var face = rect.Object.AddComponent<UiImage>();
        face.Sprite = KitSprites.Disc(192);
        var fire = rect.Object.AddComponent<TouchFireButton>();
        // Read from the component, so it must be added first; the colour then has one source.
        face.Color = fire.IdleColor;

        var rim = UiRect.Create("Rim", rect.Object).Stretch();
        var rimImage = rim.Object.AddComponent<UiImage>();
        rimImage.Sprite = KitSprites.Ring(192, 0.05f);
        rimImage.Color = new ColorF(1f, 1f, 1f, 0.6f);
        rimImage.RaycastTarget = false;

        var icon = UiRect.Create("Icon", rect.Object).Center(new Vector2(96f, 96f));
        var iconImage = icon.Object.AddComponent<UiImage>();
        iconImage.Sprite = KitSprites.Crosshair(128);
        iconImage.Color = new ColorF(1f, 1f, 1f, 0.95f);
        iconImage.RaycastTarget = false;

        fire.Face = face;
        fire.Icon = icon;
        return fire;
    }
}
