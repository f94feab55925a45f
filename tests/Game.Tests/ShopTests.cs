/*
 * Opens the shop scene with chosen stored values, presses its buttons by pointer, and reads back
 * the store, the labels, the visible buttons and the models' materials. Ownership and bought skins
 * are stored under a character's model name, but the selected skin under its index. Skins are
 * numbered from 1 in buttons and store keys and from 0 in the material arrays, so skin 2 is
 * body[1]. Some tests call the shop component's methods directly, for steps the buttons would not
 * allow or need not be tried through. The last ones follow a choice into a mission and into a
 * second engine on the same data folder.
 */
using System.Numerics;
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The character shop on the real scene: ownership, prices, skins, the turntable, play.</summary>
public class ShopTests
{
    static string Model(int i) => CharacterCatalog.Get(i).ModelName;

    /// <summary>
    /// The values are handed over when the game is created, so the shop already finds them as it
    /// starts; the extra frame runs before anything is read.
    /// </summary>
    static HeadlessGame Shop(params (string Key, int Value)[] sets)
    {
        var game = HeadlessGame.ByPointer(SceneNames.InappScene, sets);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// Moves forward only: an index at or below the current one does nothing. The index must exist,
    /// since the loop ends only when currentItem reaches it.
    /// </summary>
    static void NextTo(HeadlessGame game, int index)
    {
        while (HeadlessGame.Find<inapppurchase>().currentItem < index) game.ClickWithPointer("NextButton");
    }

    [Fact]
    public void TheFirstCharacterIsOwnedAtEveryStartAndPlayStoresIt()
    {
        // Even a store that says otherwise: the shop writes the first character's key on every start.
        var game = Shop((StoredKeys.Item(Model(0)), 0), (StoredKeys.CurrentItemInPlay, 3));
        // The store began with 0 for this key, so the 1 can only come from the shop's start.
        Assert.Equal(1, game.Store(StoredKeys.Item(Model(0))));
        Assert.False(game.Active("BuyButton"));
        Assert.True(game.Active("PlayButton"));
        Assert.Equal("SELECT", game.Text("Price"));
        Assert.Equal("$0", game.Text("TotalCoins"));
        Assert.False(game.Active("PreviousButton"));
        Assert.True(game.Active("NextButton"));
        for (int s = 1; s <= 3; s++)
        {
            // A skin not yet bought offers only its buy button; select and selected stay hidden.
            Assert.Equal(0, game.Store(StoredKeys.Buy(s, Model(0))));
            Assert.True(game.Active("Buy" + s));
            Assert.False(game.Active("Select" + s));
            Assert.False(game.Active("Selected" + s));
        }

        game.ClickWithPointer("PlayButton");
        // It was set to 3 above, so 0 shows that pressing play wrote the character on display.
        Assert.Equal(0, game.Store(StoredKeys.CurrentItemInPlay));
        Assert.Equal(SceneNames.LevelManager, Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData(0, true, 0)]      // exactly the price: bought, nothing left
    [InlineData(250, true, 250)]  // more than the price
    [InlineData(-1, false, -1)]   // one short: the panel, nothing changes
    public void ACharacterIsBoughtWhenTheCashCoversItsPrice(int overPrice, bool bought, int left)
    {
        // Cash is the price plus overPrice, so -1 is one short. In that case the cash must stay at
        // price - 1, and the left value of the row is not used.
        int price = CharacterCatalog.Get(1).Price;
        var game = Shop((StoredKeys.TotalScore, price + overPrice));
        game.ClickWithPointer("NextButton");
        Assert.Equal("$" + price, game.Text("Price"));
        Assert.True(game.Active("BuyButton"));
        Assert.False(game.Active("PlayButton"));

        game.ClickWithPointer("BuyButton");
        Assert.Equal(bought ? 1 : 0, game.Store(StoredKeys.Item(Model(1))));
        Assert.Equal(bought ? left : price + overPrice, game.Store(StoredKeys.TotalScore));
        Assert.Equal(!bought, game.Active("Buy_canvas"));
        Assert.Equal(bought, game.Active("PlayButton"));
        Assert.Equal(!bought, game.Active("BuyButton"));
        Assert.Equal(bought ? "SELECT" : "$" + price, game.Text("Price"));
        // One more frame runs before the cash label is read; the store has been checked already.
        game.Frames(1);
        Assert.Equal("$" + (bought ? left : price + overPrice), game.Text("TotalCoins"));
    }

    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(2, 40, true)]
    [InlineData(3, -1, false)]
    public void ASkinIsBoughtButNotSelected(int skin, int overPrice, bool bought)
    {
        // SkinPrices takes the skin number from 1 and returns prices by character index, so [2] is
        // this skin's price for character 2.
        int price = CharacterCatalog.SkinPrices(skin)[2];
        var game = Shop((StoredKeys.TotalScore, price + overPrice), (StoredKeys.Item(Model(2)), 1));
        NextTo(game, 2);
        Assert.Equal("$" + price, game.Text("SkinPrice" + skin));
        var body = Scenes.FindByName(Model(2))!.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;
        // Kept to show that buying alone does not change what the model wears.
        var before = body.Material;

        game.ClickWithPointer("Buy" + skin);
        Assert.Equal(bought ? 1 : 0, game.Store(StoredKeys.Buy(skin, Model(2))));
        Assert.Equal(bought ? overPrice : price + overPrice, game.Store(StoredKeys.TotalScore));
        Assert.Equal(!bought, game.Active("Buy_canvas"));
        Assert.Equal(bought, game.Active("Select" + skin));
        // 0 means no skin selected; selecting stores 1 to 3.
        Assert.Equal(0, game.Store(StoredKeys.CurrentMesh(2)));
        Assert.False(game.Active("Selected" + skin));
        Assert.Same(before, body.Material);
    }

    [Fact]
    public void SelectingASkinDressesTheModelAndStoresItForItsCharacter()
    {
        // Character and skin are owned from the start, so the select button shows without a
        // purchase and no cash is needed.
        var game = Shop((StoredKeys.Item(Model(3)), 1), (StoredKeys.Buy(2, Model(3)), 1));
        NextTo(game, 3);
        Assert.True(game.Active("Select2"));
        game.ClickWithPointer("Select2");
        Assert.Equal(2, game.Store(StoredKeys.CurrentMesh(3)));
        var model = Scenes.FindByName(Model(3))!;
        var body = model.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;
        Assert.Same(model.GetComponent<Player_Materials>()!.body[1], body.Material);
        Assert.True(game.Active("Selected2"));
        // The other two select buttons are on, bought or not; where a skin is not bought its buy button is too.
        var shop = HeadlessGame.Find<inapppurchase>();
        Assert.True(shop.select1_button.ActiveSelf);
        Assert.True(shop.select3_button.ActiveSelf);
        Assert.True(shop.buy1_button.ActiveSelf);
        // The chosen skin's select button gives way to its "Selected" mark.
        Assert.False(shop.select2_button.ActiveSelf);

        // Back to the character later: the selection is restored.
        game.ClickWithPointer("PreviousButton");
        // Leaving and coming back makes the shop show character 3 anew, so mark and material must
        // come from the stored selection.
        game.ClickWithPointer("NextButton");
        Assert.True(game.Active("Selected2"));
        Assert.Same(model.GetComponent<Player_Materials>()!.body[1], body.Material);
    }

    [Fact]
    public void ATappedSkinIsTriedOnWithoutBuyingOrSelecting()
    {
        var game = Shop();
        var model = Scenes.FindByName(Model(0))!;
        game.ClickWithPointer("Skin3Button");
        // Only the material changes on a tap; the two store checks below show that nothing was
        // bought or chosen.
        Assert.Same(model.GetComponent<Player_Materials>()!.body[2], model.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(0, game.Store(StoredKeys.Buy(3, Model(0))));
        Assert.Equal(0, game.Store(StoredKeys.CurrentMesh(0)));
    }

    [Fact]
    public void TheThreeMeshAndTwoSlotCharactersAreDressedWhole()
    {
        // Both characters and one skin for each are already owned, so only the dressing is tested:
        // character 4 has three meshes, character 5 one mesh with two material slots.
        var game = Shop((StoredKeys.Item(Model(4)), 1), (StoredKeys.Item(Model(5)), 1), (StoredKeys.Buy(3, Model(4)), 1), (StoredKeys.Buy(2, Model(5)), 1));
        NextTo(game, 4);
        game.ClickWithPointer("Select3");
        var commando = Scenes.FindByName(Model(4))!;
        var m4 = commando.GetComponent<Player_Materials>()!;
        // Fetches the renderer of a model's child by position; for character 4 the order is body,
        // legs, head.
        MeshRenderer R(SceneObject o, int child) => o.Transform.GetChild(child).Object.GetComponent<MeshRenderer>()!;
        Assert.Same(m4.body[2], R(commando, 0).Material);
        Assert.Same(m4.legs[2], R(commando, 1).Material);
        Assert.Same(m4.head[2], R(commando, 2).Material);

        game.ClickWithPointer("NextButton");
        game.ClickWithPointer("Select2");
        var spectre = Scenes.FindByName(Model(5))!;
        var m5 = spectre.GetComponent<Player_Materials>()!;
        // The head is slot 0 and the body slot 1, the reverse of the child order used for
        // character 4.
        var slots = R(spectre, 0).Materials;
        Assert.Same(m5.head[1], slots[0]);
        Assert.Same(m5.body[1], slots[1]);
        Assert.Equal(2, game.Store(StoredKeys.CurrentMesh(5)));
        // Dressing character 5 must leave the selection stored for character 4 as it was.
        Assert.Equal(3, game.Store(StoredKeys.CurrentMesh(4)));
        Assert.False(game.Active("NextButton"), "the last character hides the next arrow");
    }

    [Fact]
    public void TheArrowsStopAtTheEndsAndShowOneModelAtATime()
    {
        var game = Shop();
        var shop = HeadlessGame.Find<inapppurchase>();
        // The previous arrow is hidden at the first character, so the method is called directly to
        // show that it stops at 0 by itself.
        shop.PreviousItem();
        game.Frames(1);
        Assert.Equal(0, shop.currentItem);
        NextTo(game, CharacterCatalog.Count - 1);
        shop.NextItem();
        game.Frames(1);
        Assert.Equal(CharacterCatalog.Count - 1, shop.currentItem);
        // The static copy has to follow the instance's currentItem.
        Assert.Equal(CharacterCatalog.Count - 1, inapppurchase.current_item);
        for (int i = 0; i < CharacterCatalog.Count; i++)
            Assert.Equal(i == CharacterCatalog.Count - 1, shop.items[i].ActiveSelf);
        Assert.Equal(CharacterCatalog.Get(5).ShowcaseState, shop.items[5].GetComponent<Animator>()!.CurrentState);
        Assert.Equal("$" + CharacterCatalog.Get(5).Price, game.Text("Price"));
        Assert.True(game.Active("PreviousButton"));
    }

    [Fact]
    public void TwoModelsOfOneNameShareOwnership()
    {
        var game = HeadlessGame.ByPointer(SceneNames.InappScene);
        var shop = HeadlessGame.Find<inapppurchase>();
        // Ownership is looked up by the object's name. Character 0 is owned at each start, so
        // renaming model 1 to match makes it count as owned too.
        shop.items[1].Name = Model(0);
        game.Frames(1);
        game.ClickWithPointer("NextButton");
        Assert.Equal("SELECT", game.Text("Price"));
        Assert.True(game.Active("PlayButton"));
    }

    [Fact]
    public void PastTheSixthCharacterSkinsAreStoredUpToIndexSixOnly()
    {
        var game = HeadlessGame.ByPointer(SceneNames.InappScene);
        var shop = HeadlessGame.Find<inapppurchase>();
        // Select is lazy: the objects are created when the sequence is read. It must be read just
        // once, as it is by the ToArray below, or further pairs would be added to the scene.
        var extra = new[] { "Extra6", "Extra7" }.Select(n =>
        {
            var o = new SceneObject(n, Scenes.FindByName("Turntable"));
            CharacterCatalog.AddAnimator(o);
            // Starts hidden, as only the model on show is active.
            o.SetActive(false);
            return o;
        });
        // The three arrays are matched by index, so each must grow by the same two entries; an
        // uneven one would leave characters 6 and 7 without an animation or a price.
        shop.items = shop.items.Concat(extra).ToArray();
        shop.Animations = shop.Animations.Concat(new[] { "Idle", "Idle" }).ToArray();
        shop.Prices = shop.Prices.Concat(new[] { 0, 0 }).ToArray();
        game.Frames(1);
        NextTo(game, 6);
        // The label still shows the price for index 5, the last character with skin prices of its
        // own.
        Assert.Equal("$" + CharacterCatalog.SkinPrices(1)[5], game.Text("SkinPrice1")); // the refresh left the labels alone
        shop.select_One();
        // Index 6 still stores its selection. The same kind of call on index 7 below stores
        // nothing, so its key reads 0.
        Assert.Equal(1, game.Store(StoredKeys.CurrentMesh(6)));
        game.ClickWithPointer("NextButton");
        shop.select_Two();
        Assert.Equal(0, game.Store(StoredKeys.CurrentMesh(7)));
    }

    [Fact]
    public void TheTooLittleCashPanelOffersAVideoOrClosing()
    {
        // The store holds no cash, so each press of the buy button opens the panel.
        var game = Shop();
        game.ClickWithPointer("NextButton");
        game.ClickWithPointer("BuyButton");
        Assert.True(game.Active("Buy_canvas"));
        game.ClickWithPointer("WatchVideo");
        Assert.False(game.Active("Buy_canvas"));
        // The panel must open a second time after the video choice closed it, so that the close
        // button can be tried as well.
        game.ClickWithPointer("BuyButton");
        game.ClickWithPointer("CloseBuy");
        Assert.False(game.Active("Buy_canvas"));
        Assert.Equal(0, game.Store(StoredKeys.Item(Model(1))));
    }

    [Fact]
    public void TheMenuButtonGoesHomeWithoutABanner()
    {
        var game = Shop();
        game.ClickWithPointer("MenuButton");
        Assert.Equal(SceneNames.MainMenu, Scenes.ActiveSceneName);
        Assert.False(BannerAd.showBanner);
    }

    /// <summary>
    /// The expected angle is the last x minus the first: 160 - 100 = 60 degrees, 330 - 400 = -70.
    /// The ys are added to 400 and must not matter.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f, 120f, 140f, 160f }, new[] { 0f, 0f, 0f, 0f }, 60f)]
    [InlineData(new[] { 300f, 300f, 300f }, new[] { 100f, 180f, 260f }, 0f)]   // straight down turns nothing
    [InlineData(new[] { 500f, 500f }, new[] { 200f, 200f }, 0f)]               // press and release in place
    [InlineData(new[] { 400f, 350f, 330f }, new[] { 0f, 0f, 0f }, -70f)]
    public void DraggingTurnsTheTurntableADegreeAPixel(float[] xs, float[] ys, float degrees)
    {
        var game = Shop();
        var table = Scenes.FindByName("Turntable")!.Transform;
        var start = table.Rotation;
        // The press only sets the starting point; the turn comes from the moves after it, one
        // frame each.
        game.PointerDown(new Vector2(xs[0], 400 + ys[0]));
        for (int i = 1; i < xs.Length; i++) game.PointerTo(new Vector2(xs[i], 400 + ys[i]));
        game.PointerUp();
        game.Frames(1);
        // The "is var" pattern matches whatever the value, so it only names the inverse and the 0
        // is never used. Multiplying the present rotation by it leaves the turn made since the
        // press.
        float turned = Quaternion.Inverse(start) is var inv ? Yaw(table.Rotation * inv) : 0f;
        // The third argument is a tolerance of one degree, not a number of decimals.
        Assert.Equal(degrees, turned, 1f);
    }

    /// <summary>
    /// Sends the Z axis through the rotation and measures its heading around Y. A 60 degree turn
    /// gives X = 0.866 and Z = 0.5, and Atan2 returns 60. Results lie between -180 and 180, so a
    /// test drag must stay under half a turn.
    /// </summary>
    static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void TheChosenCharacterAndSkinAreWornInTheMission()
    {
        // Exactly the character's price plus that of its third skin, so both purchases succeed and
        // the cash ends at 0.
        int price = CharacterCatalog.Get(4).Price + CharacterCatalog.SkinPrices(3)[4];
        var game = Shop((StoredKeys.TotalScore, price), (StoredKeys.CurrentLevel, 1));
        NextTo(game, 4);
        game.ClickWithPointer("BuyButton");
        game.ClickWithPointer("Buy3");
        game.ClickWithPointer("Select3");
        Assert.Equal(0, game.Store(StoredKeys.TotalScore));
        game.ClickWithPointer("PlayButton");
        Assert.Equal(4, game.Store(StoredKeys.CurrentItemInPlay));
        Assert.Equal(3, game.Store(StoredKeys.CurrentMesh(4)));

        // The mode is chosen before the scene is loaded, as the mission starts from it.
        GameRunner.ChooseMode(1);
        Scenes.Load(SceneNames.Classic);
        game.Frames(1);
        game.Frames(1);
        var player = Scenes.FindWithTag(Tags.Player)!;
        Assert.Equal(Model(4), player.Name);
        // Skin 3 in the store is Skins[2] here. Colours are compared part by part, so a mesh
        // dressed in another skin is caught.
        var skin = CharacterCatalog.Get(4).Skins[2];
        Assert.Equal(skin.Body, player.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(skin.Legs, player.Transform.GetChild(1).Object.GetComponent<MeshRenderer>()!.Material!.Color);
        Assert.Equal(skin.Head, player.Transform.GetChild(2).Object.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void PurchasesOutliveTheProgram()
    {
        var dir = Directory.CreateTempSubdirectory("blastline-shop-");
        try
        {
            var options = new LaunchOptions { Scene = SceneNames.InappScene, Sets = new[] { new KeyValuePair<string, int>(StoredKeys.TotalScore, 5000) } };
            // Gives back the catalog index of the scene to start in; it is turned into a name
            // below to load it by hand, since no game loop runs here.
            var engine = GameRunner.CreateEngine(options, dir.FullName, out int index);
            engine.LoadSceneNow(engine.Catalog.NameAt(index));
            engine.RunFrame(1f / 60f);
            var shop = HeadlessGame.Find<inapppurchase>();
            // Moves to character 1, buys it, then buys and selects its second skin. The methods
            // act on the current item, so the order matters.
            shop.NextItem();
            shop.Buy();
            shop.buy_Two();
            shop.select_Two();
            engine.RunFrame(1f / 60f);
            // The second engine reads its settings from the same folder, so they have to be
            // written out before it is created.
            engine.Settings.Save();

            var again = GameRunner.CreateEngine(new LaunchOptions { Scene = SceneNames.InappScene }, dir.FullName, out index);
            // No scene is loaded in the second engine, so the values come from the saved settings
            // alone; the default of 0 makes a lost purchase fail.
            Assert.Equal(1, again.Settings.GetInt(StoredKeys.Item(Model(1)), 0));
            Assert.Equal(1, again.Settings.GetInt(StoredKeys.Buy(2, Model(1)), 0));
            Assert.Equal(2, again.Settings.GetInt(StoredKeys.CurrentMesh(1), 0));
            Assert.Equal(5000 - CharacterCatalog.Get(1).Price - CharacterCatalog.SkinPrices(2)[1], again.Settings.GetInt(StoredKeys.TotalScore, 0));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>
/// Splits a drag into press, moves and release for the turntable test. Each helper ends with a
/// frame, so the game sees every pointer position separately; without those frames only the last
/// state would reach it.
/// </summary>
file static class ShopPlay
{
    extension(HeadlessGame game)
    {
        public void PointerDown(Vector2 at)
        {
            // The pointer moves before the button goes down, so the press lands at the given point
            // and not where the pointer was last.
            game.Input.MovePointer(at);
            game.Input.PressPointer();
            game.Frames(1);
        }

        public void PointerTo(Vector2 at)
        {
            game.Input.MovePointer(at);
            game.Frames(1);
        }

        public void PointerUp()
        {
            game.Input.ReleasePointer();
            game.Frames(1);
        }
    }
}
