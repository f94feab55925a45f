using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;
using Blastline.Mission;

namespace Blastline.Promo;

/// <summary>
/// Where the three smaller catalogue clients sit: the result panels' promotion strip, the
/// shop's "more games" strip and the level grids' icon button. Each list starts hidden
/// and is switched on by its client once there is something to show. The scrolling lists'
/// filler goes on the handler objects named here ("JSONHandler", "JsonHandlerScript"), with
/// the list's "Content" and its "Button_instantiate" item template.
/// </summary>
public static class VariantPlacements
{
    /// <summary>Fills the won and lost panels' promotion spots; each starts when its panel shows it.</summary>
    public static void ResultPanels(GameAllFunctions c)
    {
        ResultStrip(c.MissionComplete?.GetComponent<canvas_setting1>()?.CPromo);
        ResultStrip(c.MissionFailed?.GetComponent<canvas_setting>()?.CPromo);
    }

    static void ResultStrip(SceneObject? spot)
    {
        if (spot == null) return;
        var heading = UiKit.Panel("CPShort", spot, radius: 14f).Object;
        heading.GetComponent<UiRect>()!.SetRect(0, 0, 240, 48);
        UiKit.Label("Title", heading, "MORE GAMES", 22f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.Stretch();
        heading.SetActive(false);

        var scroller = UiKit.Panel("CrossPromotionScroller", spot, radius: 14f).Object;
        scroller.GetComponent<UiRect>()!.SetRect(0, 56, 240, 264);
        var content = List(scroller, horizontal: true, new Vector2(216, 90));
        scroller.SetActive(false);

        var handler = new SceneObject("JSONHandler", spot);
        Filler(handler, content, 224f);
        var client = new SceneObject("CrossPromoDataCall", spot).AddComponent<CrossPromoDataCall>();
        client.CPShort = heading;
        client.CrossPromotionScroller = scroller;
        client.JSONHandler = handler;
        client.CurrentAppPackageName = GameConfig.Current.CurrentAppPackageName;
    }

    /// <summary>The shop's strip of other games, bottom left.</summary>
    public static void ShopStrip(SceneObject canvas)
    {
        var strip = UiKit.Panel("MoreGames", canvas, radius: 16f).Object;
        strip.GetComponent<UiRect>()!.Place(new Vector2(0, 1), new Vector2(28, -28), new Vector2(250, 150));
        UiKit.Label("Title", strip, "MORE GAMES", 18f, UiTextAlign.Left, UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(16, 8, 220, 24);
        var list = UiRect.Create("List", strip).Stretch(10f, 36f, 10f, 10f).Object;
        var content = List(list, horizontal: true, new Vector2(220, 92));
        strip.SetActive(false);

        var handler = new SceneObject("JsonHandlerScript", canvas);
        Filler(handler, content, 228f);
        var client = new SceneObject("CallForSliderImages").AddComponent<CallForSliderImages>();
        client.CrossPromotionSlider = strip;
        client.JsonHandlerScript = handler;
        client.CurrentAppPackageName = GameConfig.Current.CurrentAppPackageName;
    }

    /// <summary>
    /// A level grid's icon button in the grid's bottom-right margin, beside the last row: the
    /// first game's icon, the tile hidden until that icon has arrived. Its client starts when the
    /// grid comes up, so the grid it shows on is the one the player is looking at.
    /// </summary>
    public static void GridIcon(SceneObject grid, Vector2 topRight)
    {
        var offline = new SceneObject("JsonOffline", grid).AddComponent<JsonOffline>();
        var frame = UiKit.Panel("CPFrame", grid, radius: 14f).Object;
        frame.GetComponent<UiRect>()!.Place(new Vector2(1, 0), topRight, new Vector2(TileWidth, 120));
        var icon = UiRect.Create(ObjectNames.CPButton, frame).SetRect(10, 8, TileWidth - 20, TileWidth - 20).Object;
        icon.Tag = ObjectNames.CPButton;
        var image = icon.AddComponent<UiImage>();
        image.CornerRadius = 10f;
        var button = icon.AddComponent<UiButton>();
        button.TargetImage = image;
        button.OnClick.AddListener(offline.CrossPromotionClick);
        UiKit.Label("Caption", frame, "MORE GAMES", 11f, color: UiKit.SubtleText, bold: true)
            .Object.GetComponent<UiRect>()!.SetRect(0, TileWidth - 8, TileWidth, 24);
        frame.SetActive(false);
        offline.Tile = frame;
    }

    /// <summary>Width of the grid's icon tile: it fits the margin beside the level icons.</summary>
    public const float TileWidth = 90f;

    /// <summary>The list filler the client switches on once its pictures are in.</summary>
    static void Filler(SceneObject holder, SceneObject content, float step)
    {
        var filler = holder.AddComponent<JsonScrollHandler>();
        filler.Enabled = false;
        filler.ScrollViewContent = content;
        filler.Button_instantiate = content.Transform.Find("Button_instantiate")?.Object;
        filler.ItemStep = step;
    }

    /// <summary>A clipped scroll view and its content; the item template waits, hidden, inside.</summary>
    static SceneObject List(SceneObject area, bool horizontal, Vector2 itemSize)
    {
        var view = UiRect.Create("ScrollView", area).Stretch(8f);
        view.ClipChildren = true;
        var content = UiRect.Create("Content", view.Object).SetRect(0, 0, horizontal ? itemSize.X * 8 : itemSize.X, horizontal ? itemSize.Y : itemSize.Y * 8);
        var scroll = view.Object.AddComponent<UiScrollView>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;

        var item = UiRect.Create("Button_instantiate", content.Object).SetRect(0, 0, itemSize.X, itemSize.Y).Object;
        var image = item.AddComponent<UiImage>();
        image.CornerRadius = 10f;
        item.AddComponent<UiButton>().TargetImage = image;
        item.SetActive(false);
        return content.Object;
    }

}
