/*
 * Builds the shop scene in code: the lit stage, the display figures and the canvas, tied together
 * by one inapppurchase component. Build calls BuildStage for that component and the turntable,
 * then BuildModels, which hangs the figures on the turntable and fills the component's figure,
 * material, swatch and price fields. BuildUi follows, storing labels and buttons in further fields
 * and routing the clicks to the component's methods. This class keeps no state of its own; what
 * the shop works with afterwards sits on the scene objects and on that component.
 */
using System.Numerics;
using Blastline.Engine;
using Blastline.Menus;
using Blastline.Mission;
using Blastline.Promo;

namespace Blastline;

/// <summary>
/// The character shop: the six characters as display models on a turntable before the camera,
/// the carousel arrows, price and buy or play, the three skin cards, the cash, the too-little-cash
/// panel and the way back to the menu.
/// </summary>
public static class InappScene
{
    /// <summary>
    /// BuildStage has to come first because its component and turntable are passed to the later
    /// steps. The component exists before its fields are filled, so code that reads its figures,
    /// prices or buttons must not run until BuildModels and BuildUi are both done.
    /// </summary>
    public static void Build()
    {
        var shop = BuildStage(out var turntable);

        SceneCommon.AdsManager();
        SceneCommon.Banner();

        SceneCommon.Music();

        BuildModels(shop, turntable);
        BuildUi(shop);
    }

    /// <summary>
    /// Returns the shop component on an object of its own and hands back the turntable, still
    /// empty, for BuildModels to put the figures on.
    /// </summary>
    static inapppurchase BuildStage(out SceneObject turntable)
    {
        // The engine's current look is changed in place, so a setting not assigned here keeps the
        // value it had before the shop opened.
        var world = GameEngine.Required.WorldLook;
        world.SkyTop = ColorF.Hex("#0B1020");
        world.SkyBottom = ColorF.Hex("#2C3A5C");
        world.AmbientColor = new ColorF(0.42f, 0.44f, 0.52f);
        world.Fog = true;
        world.FogColor = ColorF.Hex("#1A2238");
        world.FogDensity = 0.05f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Far enough back that a gun raised overhead stays under the name plate, even with a banner up.
        cameraObject.Transform.Position = new Vector3(-1.15f, 1.75f, -8.8f);
        // The aim has the camera's own X, so the view runs along Z and the turntable at X 0
        // appears off centre. The name, arrows and deal panel are shifted by -150 to sit with it;
        // moving the camera sideways means moving them too.
        cameraObject.Transform.LookAt(new Vector3(-1.15f, 1.5f, 0f));
        cameraObject.AddComponent<Camera>().FieldOfView = 36f;

        var key = new SceneObject("Sun");
        key.Transform.EulerAngles = new Vector3(35f, 25f, 0f);
        var light = key.AddComponent<Light>();
        light.Intensity = 1.15f;

        // Block positions are centres: a 0.1 thick floor at -0.05 has its top at exactly 0.
        var floor = Block("Floor", new Vector3(0, -0.05f, 4f), new Vector3(40, 0.1f, 40), ColorF.Hex("#1C2233"));
        _ = floor;
        // Centre 0.08 plus half of 0.16 puts the top at 0.16, the height the turntable is set to
        // below. Change one and the figures float or sink.
        Block("Podium", new Vector3(0, 0.08f, 0), new Vector3(2.3f, 0.16f, 2.3f), ColorF.Hex("#3A4560"), Primitive.Cylinder);
        // Wider than the podium by 0.16 but ending at 0.13, just under its top, so only a rim
        // shows around it.
        var ring = Block("PodiumRing", new Vector3(0, 0.07f, 0), new Vector3(2.46f, 0.12f, 2.46f), UiKit.AccentDark, Primitive.Cylinder);
        // Block makes a new material on each call, so this glow stays on the ring alone.
        ring.GetComponent<MeshRenderer>()!.Material!.Emission = new ColorF(0.25f, 0.12f, 0.0f);
        Block("Backwall", new Vector3(0, 4.5f, 6f), new Vector3(30f, 9f, 0.4f), ColorF.Hex("#242C42"));

        // Dragging anywhere turns the table: one degree per pixel across the screen.
        turntable = new SceneObject("Turntable");
        turntable.Transform.Position = new Vector3(0, 0.16f, 0);
        turntable.Transform.EulerAngles = new Vector3(0, 180f, 0); // the figures face +Z; turn them to the camera
        turntable.AddComponent<RotateController>();

        return new SceneObject("Shop").AddComponent<inapppurchase>();
    }

    /// <summary>
    /// The catalogue must hold at least six characters in a fixed order, because the fields after
    /// the loop are filled from indexes 0 to 5 by hand. Adding a character means adding fields here
    /// as well as a catalogue entry.
    /// </summary>
    static void BuildModels(inapppurchase shop, SceneObject turntable)
    {
        int n = CharacterCatalog.Count;
        shop.items = new SceneObject[n];
        // Eight slots for six figures: 0 to 5 take the first child of each figure, and 6 and 7
        // take two more children of figure 4. A seventh character would collide with slot 6.
        shop.meshes = new SceneObject[8];
        for (int i = 0; i < n; i++)
        {
            var model = CharacterCatalog.Build(i, turntable);
            // Leaves the display figure without a tag, so a search by tag does not pick it up.
            model.Tag = SceneObject.Untagged;
            // On the turntable every display plays on, the one-shot moves too.
            var animator = model.GetComponent<Animator>()!;
            animator.AddState(CharacterCatalog.SpecialAttackState, AnimationClips.Attack, loop: true);
            animator.AddState(CharacterCatalog.ThrowState, AnimationClips.Throw, loop: true);
            // The figures share one turntable, so they start hidden and the shop has to switch on
            // the one on show.
            model.SetActive(false);
            shop.items[i] = model;
            // Relies on the child order that CharacterCatalog.Build produces: child 0 must be the
            // mesh object.
            shop.meshes[i] = model.Transform.GetChild(0).Object;
        }
        shop.meshes[6] = shop.items[4].Transform.GetChild(1).Object;
        shop.meshes[7] = shop.items[4].Transform.GetChild(2).Object;

        // Reads from shop.items, so it can only be called once the loop above has filled that
        // array.
        Material[] Body(int i) => shop.items[i].GetComponent<Player_Materials>()!.body;
        shop.player1 = Body(0);
        shop.player2 = Body(1);
        shop.player3 = Body(2);
        shop.player4 = Body(3);
        shop.player5 = Body(4);
        shop.player5_1 = shop.items[4].GetComponent<Player_Materials>()!.legs;
        shop.player5_2 = shop.items[4].GetComponent<Player_Materials>()!.head;
        // The two-slot figure: slot 0 is the helmeted head, slot 1 the suit.
        shop.player6 = shop.items[5].GetComponent<Player_Materials>()!.head;
        shop.player6_1 = Body(5);

        // One row per character and one swatch per skin, in catalogue order. The rows are then
        // copied to separate fields, because the component has a field per character instead of an
        // array.
        var sprites = new Sprite[n][];
        for (int i = 0; i < n; i++)
        {
            var def = CharacterCatalog.Get(i);
            // ToArray draws the swatches now, once; a lazy query would create them again each time
            // it was read.
            sprites[i] = def.Skins.Select(s => Sprite.Of(MenuArt.SkinSwatch(s, def.Skin), def.ModelName + " " + s.Name)).ToArray();
        }
        shop.skinsPlayer1 = sprites[0];
        shop.skinsPlayer2 = sprites[1];
        shop.skinsPlayer3 = sprites[2];
        shop.skinsPlayer4 = sprites[3];
        shop.skinsPlayer5 = sprites[4];
        shop.skinsPlayer6 = sprites[5];

        shop.Animations = CharacterCatalog.ShowcaseStates;
        shop.Prices = CharacterCatalog.Prices;
        // The skin number counts from 1 here, as it does for the cards in BuildSkins, while the
        // arrays there count from 0.
        shop.Price_Buy1 = CharacterCatalog.SkinPrices(1);
        shop.Price_Buy2 = CharacterCatalog.SkinPrices(2);
        shop.Price_Buy3 = CharacterCatalog.SkinPrices(3);
        shop.SceneName = SceneNames.LevelManager;
    }

    /// <summary>
    /// Creation order is drawing order: later siblings lie on top. The too-little-cash window is
    /// therefore built last, so that it covers the rest of the shop.
    /// </summary>
    static void BuildUi(inapppurchase shop)
    {
        var canvas = UiKit.Canvas("Canvas").Object;
        VariantPlacements.ShopStrip(canvas);

        // Top: the way back, the title, the cash.
        var menu = UiKit.Button("MenuButton", canvas, "◀ MENU", UiKit.PanelColor, 24f);
        menu.Object.GetComponent<UiRect>()!.SetRect(28, 26, 170, 64);
        menu.OnClick.AddListener(shop.menu);
        KeyHint.Add(menu, Key.Escape, PadButton.FaceRight);
        var title = UiKit.Label("ShopTitle", canvas, "CHOOSE YOUR FIGHTER", 40f, color: UiKit.TextColor, bold: true);
        title.Outline = true;
        title.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(-150, 30), new Vector2(640, 56));
        // BlockTop is the title's own Y. The name at 90 and the hint at 132 also get 30, so the
        // three count as one block; if the title moves, change the value in all three places.
        title.Object.AddComponent<BannerSafeArea>().BlockTop = 30;

        var cash = UiKit.Panel("CashPanel", canvas, radius: 16f);
        // Anchors run from 0 to 1 with Y growing downwards, so (1, 0) with (-28, 26) means 28 in
        // from the right edge and 26 below the top.
        cash.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0), new Vector2(-28, 26), new Vector2(220, 64));
        UiKit.Label("CashCaption", cash.Object, "CASH", 14f, UiTextAlign.Left, UiKit.SubtleText).Object.GetComponent<UiRect>()!.SetRect(20, 6, 150, 18);
        shop.TotalCoins = UiKit.Label("TotalCoins", cash.Object, "$0", 30f, UiTextAlign.Left, ColorF.Hex("#FFC93C"), bold: true);
        shop.TotalCoins.Object.GetComponent<UiRect>()!.SetRect(20, 22, 190, 38);

        // The character's name over the turntable.
        var nameLabel = UiKit.Label("CharacterName", canvas, "", 34f, color: UiKit.Accent, bold: true);
        nameLabel.Outline = true;
        nameLabel.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(-150, 90), new Vector2(400, 46));
        nameLabel.Object.AddComponent<BannerSafeArea>().BlockTop = 30;
        var plate = canvas.AddComponent<ShopNameplate>();
        plate.Label = nameLabel;
        // The order has to match shop.items, or the plate names the wrong figure. The invariant
        // upper case gives the same letters whatever the system's language.
        plate.Names = CharacterCatalog.All.Select(c => c.DisplayName.ToUpperInvariant()).ToArray();
        UiKit.Label("DragHint", canvas, "Drag to turn", 18f, color: UiKit.SubtleText)
            .Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0), new Vector2(-150, 132), new Vector2(400, 24))
            .Object.AddComponent<BannerSafeArea>().BlockTop = 30;

        // The carousel arrows at either side of the turntable.
        var previous = UiKit.Button("PreviousButton", canvas, "◀", UiKit.PanelColor, 40f);
        // With the other arrow at 90, the midpoint is (-390 + 90) / 2 = -150, the turntable's
        // column. Move both arrows to keep it.
        previous.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-390, -10), new Vector2(84, 84));
        previous.OnClick.AddListener(shop.PreviousItem);
        shop.previous_button = previous.Object;
        var next = UiKit.Button("NextButton", canvas, "▶", UiKit.PanelColor, 40f);
        next.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(90, -10), new Vector2(84, 84));
        next.OnClick.AddListener(shop.NextItem);
        shop.next_button = next.Object;

        // Bottom: the price (or "SELECT") over buy or play, in the same place.
        var deal = UiKit.Panel("DealPanel", canvas, radius: 18f);
        deal.Object.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 1), new Vector2(-150, -28), new Vector2(380, 150));
        shop.price = UiKit.Label("Price", deal.Object, "SELECT", 30f, color: ColorF.Hex("#FFC93C"), bold: true);
        shop.price.Object.GetComponent<UiRect>()!.SetRect(0, 10, 380, 40);
        var buy = UiKit.Button("BuyButton", deal.Object, "BUY", UiKit.Good, 32f);
        buy.Object.GetComponent<UiRect>()!.SetRect(30, 60, 320, 72);
        buy.OnClick.AddListener(shop.Buy);
        shop.BuyButton = buy.Object;
        var play = UiKit.Button("PlayButton", deal.Object, "PLAY  ▶", UiKit.Accent, 32f);
        // Same rectangle as BUY, and both are left active here, so the shop has to hide one of
        // them. Until it does, PLAY covers BUY because it was added later.
        play.Object.GetComponent<UiRect>()!.SetRect(30, 60, 320, 72);
        play.OnClick.AddListener(shop.Play);
        KeyHint.Add(play, Key.Enter, PadButton.FaceDown);
        shop.PlayButton = play.Object;

        BuildSkins(canvas, shop);
        BuildBuyCanvas(canvas, shop);
    }

    /// <summary>
    /// Builds three equal cards in a loop, collects their objects in arrays indexed by card, and
    /// finally copies those to the component's numbered fields.
    /// </summary>
    static void BuildSkins(SceneObject canvas, inapppurchase shop)
    {
        var panel = UiKit.Panel("SkinsPanel", canvas);
        panel.Object.GetComponent<UiRect>()!.Place(new Vector2(1, 0.5f), new Vector2(-28, 30), new Vector2(300, 540));
        UiKit.Label("SkinsTitle", panel.Object, "SKINS", 26f, color: UiKit.Accent, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 12, 300, 34);

        var pictures = new SceneObject[3];
        var buys = new SceneObject[3];
        var selects = new SceneObject[3];
        var selecteds = new SceneObject[3];
        shop.buy_priceText = new UiText[3];
        // Entry j must belong to skin j + 1 in these three arrays. Passing tryOn[j] itself as the
        // listener avoids a lambda over j, which a for loop shares between its passes, so that
        // each button would end up using the last value.
        Action[] tryOn = { shop.skin1Button, shop.skin2Button, shop.skin3Button };
        Action[] buyOps = { shop.buy_One, shop.buy_Two, shop.buy_Three };
        Action[] selectOps = { shop.select_One, shop.select_Two, shop.select_Three };
        for (int j = 0; j < 3; j++)
        {
            int n = j + 1;
            var card = UiKit.Panel("SkinCard" + n, panel.Object, new ColorF(1, 1, 1, 0.05f), 14f);
            // Cards start at 56, 216 and 376. A height of 148 leaves gaps of 12, and the last ends
            // at 524 inside the 540 panel, so a fourth card needs a taller panel.
            card.Object.GetComponent<UiRect>()!.SetRect(14, 56 + j * 160, 272, 148);

            // The picture: a tap tries the skin on without buying or selecting it.
            var picture = UiRect.Create("Skin" + n + "Button", card.Object).SetRect(12, 12, 100, 124).Object;
            var image = picture.AddComponent<UiImage>();
            image.CornerRadius = 10f;
            image.OutlineWidth = 2f;
            image.OutlineColor = new ColorF(1, 1, 1, 0.25f);
            var pictureButton = picture.AddComponent<UiButton>();
            pictureButton.TargetImage = image;
            pictureButton.OnClick.AddListener(tryOn[j]);
            pictures[j] = picture;

            UiKit.Label("SkinName" + n, card.Object, "SKIN " + n, 16f, UiTextAlign.Left, UiKit.SubtleText, bold: true)
                .Object.GetComponent<UiRect>()!.SetRect(126, 14, 140, 22);
            shop.buy_priceText[j] = UiKit.Label("SkinPrice" + n, card.Object, "$0", 26f, UiTextAlign.Left, ColorF.Hex("#FFC93C"), bold: true);
            shop.buy_priceText[j].Object.GetComponent<UiRect>()!.SetRect(126, 38, 140, 34);

            // Selected under select under buy: where two are on at once, the one on top tells the truth.
            var selected = UiKit.Panel("Selected" + n, card.Object, UiKit.Good.WithAlpha(0.25f), 12f);
            selected.OutlineColor = UiKit.Good;
            selected.OutlineWidth = 2f;
            selected.Object.GetComponent<UiRect>()!.SetRect(126, 84, 134, 50);
            UiKit.Label("Text", selected.Object, "✓ SELECTED", 17f, color: UiKit.Good, bold: true).Object.GetComponent<UiRect>()!.Stretch();
            var select = UiKit.Button("Select" + n, card.Object, "SELECT", UiKit.Accent, 20f);
            select.Object.GetComponent<UiRect>()!.SetRect(126, 84, 134, 50);
            select.OnClick.AddListener(selectOps[j]);
            var buy = UiKit.Button("Buy" + n, card.Object, "BUY", UiKit.Good, 20f);
            buy.Object.GetComponent<UiRect>()!.SetRect(126, 84, 134, 50);
            buy.OnClick.AddListener(buyOps[j]);

            // Only this state is hidden at the start; buy and select stay on until the shop sets
            // them, with buy on top.
            selected.Object.SetActive(false);
            buys[j] = buy.Object;
            selects[j] = select.Object;
            selecteds[j] = selected.Object;
        }
        (shop.skin1_button, shop.skin2_button, shop.skin3_button) = (pictures[0], pictures[1], pictures[2]);
        (shop.buy1_button, shop.buy2_button, shop.buy3_button) = (buys[0], buys[1], buys[2]);
        (shop.select1_button, shop.select2_button, shop.select3_button) = (selects[0], selects[1], selects[2]);
        (shop.selected1_button, shop.selected2_button, shop.selected3_button) = (selecteds[0], selecteds[1], selecteds[2]);
    }

    /// <summary>
    /// Makes the too-little-cash window: a full-size dark layer with the panel as its child, so
    /// switching the root on or off shows or hides both.
    /// </summary>
    static void BuildBuyCanvas(SceneObject canvas, inapppurchase shop)
    {
        var root = UiRect.Create("Buy_canvas", canvas).Stretch().Object;
        root.AddComponent<UiImage>().Color = new ColorF(0, 0, 0, 0.62f);
        var panel = UiKit.Panel("BuyWindow", root, UiKit.CardColor);
        panel.Object.GetComponent<UiRect>()!.Center(new Vector2(620, 340));
        UiKit.Label("BuyTitle", panel.Object, "NOT ENOUGH CASH", 40f, color: UiKit.Danger, bold: true).Object.GetComponent<UiRect>()!.SetRect(0, 34, 620, 52);
        // The $30 is plain text, not read from the game's settings, so it has to be edited by hand
        // if the pay per kill changes.
        UiKit.Label("BuyText", panel.Object, "Every kill in a mission pays $30.\nOr watch a short video for a bonus.", 24f)
            .Object.GetComponent<UiRect>()!.SetRect(40, 104, 540, 90);
        var watch = UiKit.Button("WatchVideo", panel.Object, "▶ WATCH VIDEO", UiKit.Good, 24f);
        watch.Object.GetComponent<UiRect>()!.SetRect(50, 230, 260, 70);
        watch.OnClick.AddListener(shop.WatchVideo);
        var close = UiKit.Button("CloseBuy", panel.Object, "CLOSE", UiKit.Muted, 24f);
        close.Object.GetComponent<UiRect>()!.SetRect(330, 230, 240, 70);
        close.OnClick.AddListener(shop.HideBuy);
        KeyHint.Add(close, Key.Escape, PadButton.FaceRight);
        root.SetActive(false);
        shop.Buy_canvas = root;
    }

    /// <summary>
    /// Makes a stage piece without a collider: the size becomes the object's scale and the position
    /// is its centre, not its foot.
    /// </summary>
    static SceneObject Block(string name, Vector3 position, Vector3 size, ColorF color, Primitive shape = Primitive.Box)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = new Material(name, color);
        return obj;
    }
}
