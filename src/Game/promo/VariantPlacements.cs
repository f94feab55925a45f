using System.Numerics;
using Blastline.Engine;

namespace Blastline;

/// <summary>
/// Where the three smaller catalogue clients sit: the result panels' promotion strip, the
/// shop's "more games" strip and the loading screen's icon button. Each list starts hidden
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
        client.CurrentAppPackageName = GameSettings.Current.CurrentAppPackageName;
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
        client.CurrentAppPackageName = GameSettings.Current.CurrentAppPackageName;
    }

    /// <summary>The loading screen's icon button, top right: the first game's icon once loaded.</summary>
    public static void LoadingIcon(SceneObject canvas)
    {
        var offline = new SceneObject("JsonOffline").AddComponent<JsonOffline>();
        var frame = UiKit.Panel("CPFrame", canvas, radius: 16f).Object;
        frame.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-10, 26), new Vector2(120, 148));
        var icon = UiRect.Create(ObjectNames.CPButton, frame).SetRect(10, 10, 100, 100).Object;
        icon.Tag = ObjectNames.CPButton;
        var image = icon.AddComponent<UiImage>();
        // A dim tile until the first icon arrives; the icon then draws untinted.
        image.Sprite = EmptyTile;
        image.Color = ColorF.White;
        image.CornerRadius = 12f;
        var button = icon.AddComponent<UiButton>();
        button.TargetImage = image;
        button.OnClick.AddListener(offline.CrossPromotionClick);
        UiKit.Label("Caption", frame, "MORE GAMES", 13f, color: UiKit.SubtleText, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 114, 120, 28);
    }

    static readonly Lazy<Sprite> emptyTile = new(() =>
    {
        var texture = new Texture(4, 4, name: "promo empty tile");
        texture.Fill(new Color32(38, 46, 62, 255));
        return Sprite.Of(texture, "promo empty tile");
    });

    /// <summary>What the icon button shows before any icon has loaded.</summary>
    public static Sprite EmptyTile => emptyTile.Value;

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
