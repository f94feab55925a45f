using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;
using Blastline.Promo;

namespace Blastline;

/// <summary>
/// The main menu's cross-promotion: the catalogue client, the corner placement with the
/// rotating icon, and the scrolling list inside the "more games" panel. Everything stays hidden
/// until the catalogue and its pictures arrive.
/// </summary>
public static class CrossPromoPlacements
{
    public const float ItemWidth = 320f;
    public const float ItemHeight = 180f;
    public const float ItemGap = 24f;

    public static void Build(SceneObject canvas, Handling handling)
    {
        var client = new SceneObject(nameof(CallForData));
        var data = client.AddComponent<CallForData>();
        var rotator = client.AddComponent<JsonConvert>();
        data.CurrentAppPackageName = GameConfig.Current.CurrentAppPackageName;

        data.CPShort = BuildShort(canvas, handling, data, rotator);
        data.CrossPromotionScroller = BuildScroller(handling.CPPanel, out var content, out var template);

        var handlerObject = new SceneObject("JSONHandler", client);
        var handler = handlerObject.AddComponent<JsonScrollHandler>();
        handler.ScrollViewContent = content;
        handler.Button_instantiate = template;
        handler.ItemStep = ItemWidth + ItemGap;
        handler.Enabled = false; // the client enables it once the pictures are in
        data.JSONHandler = handlerObject;

        // The panel's close puts the list away with it.
        handling.CPPanel.Transform.Find("CPWindow/CPClose")?.Object.GetComponent<UiButton>()?.OnClick.AddListener(data.hidePanel);

        // Done looking at the other games: straight on to this one's shop, as the menu's play does.
        var window = handling.CPPanel.Transform.Find("CPWindow")!.Object;
        var play = UiKit.Button("CPPlay", window, "PLAY BLASTLINE", UiKit.Good, 22f);
        play.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(300, 52));
        play.OnClick.AddListener(() => rotator.NAVIG(SceneNames.InappScene));
        KeyHint.Add(play, Key.Enter, PadButton.FaceDown);
    }

    /// <summary>The corner placement: one game's icon at a time and a way into the full list.</summary>
    static SceneObject BuildShort(SceneObject canvas, Handling handling, CallForData data, JsonConvert rotator)
    {
        var panel = UiKit.Panel("CPShort", canvas, radius: 18f);
        panel.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 1), new Vector2(-28, -64), new Vector2(208, 262));
        UiKit.Label("CPShortTitle", panel.Object, "OUR GAMES", 18f, color: UiKit.SubtleText, bold: true)
            .Object.GetComponent<UiRect>()!.SetRect(0, 10, 208, 24);

        var icon = UiRect.Create(ObjectNames.CPButton, panel.Object).SetRect(24, 40, 160, 160).Object;
        icon.Tag = Tags.CPButton;
        var image = icon.AddComponent<UiImage>();
        image.Color = new ColorF(1, 1, 1, 0.08f);
        image.CornerRadius = 22f;
        image.PreserveAspect = true;
        var button = icon.AddComponent<UiButton>();
        button.TargetImage = image;
        button.OnClick.AddListener(rotator.CrossPromotionClick);

        var all = UiKit.Button("CPShortAll", panel.Object, "SEE ALL", UiKit.Good, 18f);
        all.Object.GetComponent<UiRect>()!.SetRect(24, 212, 160, 38);
        all.OnClick.AddListener(() =>
        {
            handling.CPPanel.SetActive(true);
            // The list comes back with the panel once its pictures are in (the filler is on from then).
            if (data.JSONHandler?.GetComponent<JsonScrollHandler>() is { Enabled: true }) data.CrossPromotionScroller?.SetActive(true);
        });

        // Under the "more games" panel and the dialogs, which dim everything behind them.
        panel.Object.Transform.SetSiblingIndex(handling.CPPanel.Transform.SiblingIndex);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>A sideways list of slider pictures in the panel's content area.</summary>
    static SceneObject BuildScroller(SceneObject cpPanel, out SceneObject content, out SceneObject template)
    {
        var area = cpPanel.Transform.Find("CPWindow/CPContent")!.Object;
        var viewport = UiRect.Create("CrossPromotionScroller", area).Stretch();
        viewport.ClipChildren = true;
        var scroll = viewport.Object.AddComponent<UiScrollView>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        var contentRect = UiRect.Create("Content", viewport.Object).SetRect(0, 0, ItemWidth, 360);
        scroll.Content = contentRect;
        content = contentRect.Object;

        // Kept inactive beside the content; copies are placed in it one per game.
        var item = UiRect.Create("Button_instantiate", viewport.Object).SetRect(0, 90, ItemWidth, ItemHeight).Object;
        var image = item.AddComponent<UiImage>();
        image.Color = new ColorF(1, 1, 1, 0.08f);
        image.CornerRadius = 16f;
        var button = item.AddComponent<UiButton>();
        button.TargetImage = image;
        item.SetActive(false);
        template = item;

        viewport.Object.SetActive(false);
        return viewport.Object;
    }
}
