/*
 * Assembles the corner map's UI tree under a canvas object and hands its moving pieces to a
 * Minimap component on the root. Build lays out the still artwork once; each frame Minimap then
 * places the arrow and fills the two empty layers with the wall picture and pooled dots. Markers
 * look the map up by the root's name, so that name and the component must stay on the same object.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Kit;

/// <summary>Builds the round corner map at the top right: face, level walls, dots, the player's arrow, a rim.</summary>
public static class MinimapBuilder
{
    public static SceneObject Build(SceneObject canvasParent)
    {
        const float Face = 200f;
        var root = UiRect.Create(Minimap.ObjectName, canvasParent).Place(new Vector2(1f, 0f), new Vector2(-22f, 22f), new Vector2(Face + 12f, Face + 12f));

        var shadow = UiRect.Create("Shadow", root.Object).Stretch();
        var shadowImage = shadow.Object.AddComponent<UiImage>();
        shadowImage.Sprite = KitSprites.Disc(256);
        shadowImage.Color = new ColorF(0f, 0f, 0f, 0.35f);
        shadowImage.RaycastTarget = false;

        var face = UiRect.Create("Face", root.Object).Center(new Vector2(Face));
        var faceImage = face.Object.AddComponent<UiImage>();
        faceImage.Sprite = KitSprites.SoftDisc(256, 0.8f);
        faceImage.Color = new ColorF(0.05f, 0.08f, 0.12f, 0.86f);
        faceImage.RaycastTarget = false;

        // Faint range rings give a sense of distance.
        var ring = UiRect.Create("HalfRange", face.Object).Center(new Vector2(Face * 0.5f));
        var ringImage = ring.Object.AddComponent<UiImage>();
        ringImage.Sprite = KitSprites.Ring(128, 0.03f);
        ringImage.Color = new ColorF(1f, 1f, 1f, 0.12f);
        ringImage.RaycastTarget = false;

        // Both layers are centred points of no size, so offsets from MapOffset, measured from the
        // map's middle, serve directly as positions.
        var walls = UiRect.Create("Walls", face.Object).Center(Vector2.Zero);
        var markers = UiRect.Create("Markers", face.Object).Center(Vector2.Zero);

        // Never turned here or by Minimap: the map rotates beneath it, so the sprite itself must
        // point up.
        var arrow = UiRect.Create("PlayerArrow", face.Object).Center(new Vector2(24f, 24f));
        var arrowImage = arrow.Object.AddComponent<UiImage>();
        arrowImage.Sprite = KitSprites.Arrow(64);
        arrowImage.Color = new ColorF(0.35f, 0.95f, 0.55f, 1f);
        arrowImage.RaycastTarget = false;

        var rim = UiRect.Create("Rim", root.Object).Center(new Vector2(Face + 6f));
        var rimImage = rim.Object.AddComponent<UiImage>();
        rimImage.Sprite = KitSprites.Ring(256, 0.035f);
        rimImage.Color = new ColorF(1f, 1f, 1f, 0.55f);
        rimImage.RaycastTarget = false;

        var map = root.Object.AddComponent<Minimap>();
        // Must match the face's radius: 100 pixels over the default Range of 40 gives 2.5 pixels a
        // unit, putting the ring at 20 units.
        map.MapRadius = Face / 2f;
        map.WallLayer = walls;
        map.MarkerLayer = markers;
        map.PlayerArrow = arrow;
        map.DotSprite = KitSprites.Disc(48);
        return root.Object;
    }
}
