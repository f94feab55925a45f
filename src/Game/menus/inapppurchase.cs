/*
 * Keeps one carousel position, currentItem, and redraws the shop around it. Moving with NextItem
 * or PreviousItem swaps the display model through ShowCurrent, then Refresh rebuilds the skin
 * buttons, prices, sprites and worn skin from SettingsStore. Buying and selecting write to that
 * store, so the buttons can be rebuilt from it on the next move. Dressing a model reads
 * current_materials, which skinCheck has to fill for the character on show first. Play stores the
 * chosen character's index and loads the scene named by SceneName.
 */
using Blastline.Ads;
using Blastline.Engine;

namespace Blastline.Menus;

/// <summary>
/// The character and skin shop: a carousel of display models, each with a price and three
/// skins that are bought once and then selected. Ownership and bought skins are keyed by the
/// model's object name, the selected skin and the played character by the carousel index.
/// </summary>
#pragma warning disable CS8981 // the shop's name is fixed by the game's design, lower case and all
public sealed class inapppurchase : Component
#pragma warning restore CS8981
{
    /// <summary>The carousel index the shop showed last.</summary>
    public static int current_item = 0;

    /// <summary>The characters' display models in carousel order.</summary>
    public SceneObject[] items = Array.Empty<SceneObject>();
    /// <summary>Per character, the animator state its model plays when shown.</summary>
    public string[] Animations = Array.Empty<string>();
    /// <summary>
    /// Coins, indexed by carousel position like items; the three arrays below hold the prices of
    /// skins 1, 2 and 3 in the same order.
    /// </summary>
    public int[] Prices = Array.Empty<int>();
    public int[] Price_Buy1 = Array.Empty<int>();
    public int[] Price_Buy2 = Array.Empty<int>();
    public int[] Price_Buy3 = Array.Empty<int>();
    /// <summary>Element k: the main mesh of character k; 6 and 7: character 4's second and third mesh.</summary>
    public SceneObject[] meshes = Array.Empty<SceneObject>();

    /// <summary>
    /// Skin materials: playerN belongs to carousel index N-1, and elements 0 to 2 are skins 1 to 3.
    /// Each of these six sets needs at least three entries, because skinCheck copies exactly three.
    /// </summary>
    public Material[] player1 = Array.Empty<Material>();
    public Material[] player2 = Array.Empty<Material>();
    public Material[] player3 = Array.Empty<Material>();
    public Material[] player4 = Array.Empty<Material>();
    public Material[] player5 = Array.Empty<Material>();
    public Material[] player6 = Array.Empty<Material>();
    /// <summary>
    /// Materials for the extra meshes of index 4: this set goes on meshes[6], the next on
    /// meshes[7].
    /// </summary>
    public Material[] player5_1 = Array.Empty<Material>();
    public Material[] player5_2 = Array.Empty<Material>();
    /// <summary>
    /// Second material slot of the single mesh of index 5.
    /// </summary>
    public Material[] player6_1 = Array.Empty<Material>();
    /// <summary>
    /// The main materials of the character on show, refilled by skinCheck; Dress reads it for every
    /// index but 5.
    /// </summary>
    public Material[] current_materials = new Material[3];

    /// <summary>
    /// Button pictures, numbered and ordered like the material sets above.
    /// </summary>
    public Sprite[] skinsPlayer1 = Array.Empty<Sprite>();
    public Sprite[] skinsPlayer2 = Array.Empty<Sprite>();
    public Sprite[] skinsPlayer3 = Array.Empty<Sprite>();
    public Sprite[] skinsPlayer4 = Array.Empty<Sprite>();
    public Sprite[] skinsPlayer5 = Array.Empty<Sprite>();
    public Sprite[] skinsPlayer6 = Array.Empty<Sprite>();

    public SceneObject skin1_button = null!;
    public SceneObject skin2_button = null!;
    public SceneObject skin3_button = null!;
    public SceneObject buy1_button = null!;
    public SceneObject buy2_button = null!;
    public SceneObject buy3_button = null!;
    public SceneObject select1_button = null!;
    public SceneObject select2_button = null!;
    public SceneObject select3_button = null!;
    public SceneObject selected1_button = null!;
    public SceneObject selected2_button = null!;
    public SceneObject selected3_button = null!;
    public UiText[] buy_priceText = Array.Empty<UiText>();
    public UiText price = null!;
    public UiText TotalCoins = null!;
    public SceneObject BuyButton = null!;
    public SceneObject PlayButton = null!;
    public SceneObject next_button = null!;
    public SceneObject previous_button = null!;
    public SceneObject Buy_canvas = null!;
    public string SceneName = "";

    /// <summary>The character on show.</summary>
    public int currentItem;
    /// <summary>The character bought last in this visit.</summary>
    public int BuyItem;

    /// <summary>
    /// Starts at a value unlike an ordinary balance, so the first frame writes the label even when
    /// the player has 0 coins.
    /// </summary>
    int shownCash = int.MinValue;

    /// <summary>
    /// Read from the store on each use, so a purchase shows in the label on the next OnFrame
    /// without being passed along.
    /// </summary>
    static int Cash => SettingsStore.Get(StoredKeys.TotalScore, 0);

    /// <summary>
    /// Part of the ownership and skin purchase keys: renaming a display model makes its earlier
    /// purchases unreachable.
    /// </summary>
    string CurrentName => items[currentItem].Name;

    protected override void OnFirstFrame()
    {
        items[0].SetActive(true);
        currentItem = 0;
        // The first character is everyone's, on every start.
        SettingsStore.Set(StoredKeys.Item(items[0].Name), 1);
        buy1_select1_switch();
        buy2_select2_switch();
        buy3_select3_switch();
        BuyButton.SetActive(false);
        PlayAnimation(0);
        // Must run before check_MeshPrefs, which may dress the model from the materials loaded
        // here.
        skinCheck();
        check_MeshPrefs();
    }

    protected override void OnFrame()
    {
        // Shared with ShopNameplate, which reads this static to pick the name.
        current_item = currentItem;
        int cash = Cash;
        // The label is rebuilt only when the number changes: no new string every frame.
        if (cash != shownCash)
        {
            shownCash = cash;
            TotalCoins.Text = "$" + Num(cash);
        }
        // With six characters, next disappears at index 5 and previous at index 0.
        next_button.SetActive(currentItem + 1 != items.Length);
        previous_button.SetActive(currentItem != 0);
    }

    public void NextItem()
    {
        select1_button.SetActive(true);
        select2_button.SetActive(true);
        select3_button.SetActive(true);
        if (currentItem < items.Length - 1)
        {
            currentItem++;
            ShowCurrent(items[currentItem - 1]);
        }
        Refresh();
    }

    public void PreviousItem()
    {
        select1_button.SetActive(true);
        select2_button.SetActive(true);
        select3_button.SetActive(true);
        if (currentItem > 0)
        {
            currentItem--;
            ShowCurrent(items[currentItem + 1]);
        }
        Refresh();
    }

    /// <summary>
    /// Expects currentItem to be moved already: going from 2 to 3, it gets items[2] to hide and
    /// shows items[3].
    /// </summary>
    void ShowCurrent(SceneObject previous)
    {
        int owned = SettingsStore.Get(StoredKeys.Item(CurrentName), 0);
        previous.SetActive(false);
        items[currentItem].SetActive(true);
        if (owned != 0)
        {
            PlayButton.SetActive(true);
            BuyButton.SetActive(false);
            PlayAnimation(currentItem);
            price.Text = "SELECT";
        }
        else
        {
            BuyButton.SetActive(true);
            PlayButton.SetActive(false);
            price.Text = "$" + Num(Prices[currentItem]);
            PlayAnimation(currentItem);
        }
    }

    /// <summary>
    /// The order matters. The switches first show select for each bought skin, then check_MeshPrefs
    /// hides it again for the chosen one: with skin 2 selected, select2 comes on and then gives way
    /// to selected2.
    /// </summary>
    void Refresh()
    {
        buy1_select1_switch();
        buy2_select2_switch();
        buy3_select3_switch();
        skinCheck();
        check_MeshPrefs();
    }

    /// <summary>
    /// A model without an Animator is skipped, and its Animations entry is then not read.
    /// </summary>
    void PlayAnimation(int index) => items[index].GetComponent<Animator>()?.Play(Animations[index]);

    public void Buy()
    {
        // A balance equal to the price is enough: 500 coins buy a 500 coin character and leave 0.
        // With less, only the Buy_canvas panel opens and nothing is stored.
        if (Cash < Prices[currentItem])
        {
            Buy_canvas.SetActive(true);
            return;
        }
        SettingsStore.Set(StoredKeys.Item(CurrentName), 1);
        SettingsStore.Add(StoredKeys.TotalScore, -(long)Prices[currentItem]);
        BuyButton.SetActive(false);
        PlayButton.SetActive(true);
        // Play falls back on this when the character on show is not owned.
        BuyItem = currentItem;
        price.Text = "SELECT";
    }

    public void buy_One() => BuySkin(1, Price_Buy1, buy1_button, select1_button);

    public void buy_Two() => BuySkin(2, Price_Buy2, buy2_button, select2_button);

    public void buy_Three() => BuySkin(3, Price_Buy3, buy3_button, select3_button);

    /// <summary>Bought, not selected: the skin's select button comes up for the player to choose it.</summary>
    void BuySkin(int skin, int[] prices, SceneObject buyButton, SceneObject selectButton)
    {
        if (Cash < prices[currentItem])
        {
            Buy_canvas.SetActive(true);
            return;
        }
        SettingsStore.Set(StoredKeys.Buy(skin, CurrentName), 1);
        SettingsStore.Add(StoredKeys.TotalScore, -(long)prices[currentItem]);
        buyButton.SetActive(false);
        selectButton.SetActive(true);
    }

    public void buy1_select1_switch() => BuySelectSwitch(1, buy1_button, select1_button);

    public void buy2_select2_switch() => BuySelectSwitch(2, buy2_button, select2_button);

    public void buy3_select3_switch() => BuySelectSwitch(3, buy3_button, select3_button);

    /// <summary>
    /// Shows exactly one of the two buttons, by the stored purchase; a missing entry counts as not
    /// bought.
    /// </summary>
    void BuySelectSwitch(int skin, SceneObject buyButton, SceneObject selectButton)
    {
        bool bought = SettingsStore.Get(StoredKeys.Buy(skin, CurrentName), 0) != 0;
        selectButton.SetActive(bought);
        buyButton.SetActive(!bought);
    }

    /// <summary>
    /// Also called by check_MeshPrefs to restore a stored choice, in which case it writes the same
    /// number back.
    /// </summary>
    public void select_One()
    {
        SetSelection(1);
        set_MeshPrefs(1);
        skin1Button();
    }

    public void select_Two()
    {
        SetSelection(2);
        set_MeshPrefs(2);
        skin2Button();
    }

    public void select_Three()
    {
        SetSelection(3);
        set_MeshPrefs(3);
        skin3Button();
    }

    /// <summary>The other two select buttons come on whether or not their skins are bought.</summary>
    void SetSelection(int skin)
    {
        selected1_button.SetActive(skin == 1);
        selected2_button.SetActive(skin == 2);
        selected3_button.SetActive(skin == 3);
        select1_button.SetActive(skin != 1);
        select2_button.SetActive(skin != 2);
        select3_button.SetActive(skin != 3);
    }

    /// <summary>
    /// Only dresses the model and stores nothing, so a skin can be viewed before it is bought or
    /// selected.
    /// </summary>
    public void skin1Button() => Dress(0);

    public void skin2Button() => Dress(1);

    public void skin3Button() => Dress(2);

    /// <summary>
    /// Takes the skin counted from 0, while the store and SetSelection count from 1: skin 3 is j =
    /// 2.
    /// </summary>
    void Dress(int j)
    {
        if (currentItem == 5)
        {
            var renderer = Renderer(meshes[5]);
            var list = renderer.Materials;
            list[0] = player6[j];
            list[1] = player6_1[j];
            // Assigned back so the renderer receives both changed slots even if the getter hands
            // out a copy.
            renderer.Materials = list;
            return;
        }
        Renderer(meshes[currentItem]).Material = current_materials[j];
        if (currentItem == 4)
        {
            Renderer(meshes[6]).Material = player5_1[j];
            Renderer(meshes[7]).Material = player5_2[j];
        }
    }

    static MeshRenderer Renderer(SceneObject mesh) => mesh.GetComponent<MeshRenderer>()!;

    public void skinCheck()
    {
        var (materials, sprites) = currentItem switch
        {
            0 => (player1, skinsPlayer1),
            1 => (player2, skinsPlayer2),
            2 => (player3, skinsPlayer3),
            3 => (player4, skinsPlayer4),
            4 => (player5, skinsPlayer5),
            5 => (player6, skinsPlayer6),
            _ => (null, null),
        };
        // An index past 5 has no set, so the materials, prices and pictures stay as they were.
        if (materials == null || sprites == null) return;
        // Copied element by element, so current_materials never aliases a character's own set.
        for (int j = 0; j < 3; j++) current_materials[j] = materials[j];
        buy_priceText[0].Text = "$" + Num(Price_Buy1[currentItem]);
        buy_priceText[1].Text = "$" + Num(Price_Buy2[currentItem]);
        buy_priceText[2].Text = "$" + Num(Price_Buy3[currentItem]);
        skin1_button.GetComponent<UiImage>()!.Sprite = sprites[0];
        skin2_button.GetComponent<UiImage>()!.Sprite = sprites[1];
        skin3_button.GetComponent<UiImage>()!.Sprite = sprites[2];
    }

    public void check_MeshPrefs()
    {
        // 0 means no skin was chosen yet, and the model keeps the materials it has.
        int s = SettingsStore.Get(StoredKeys.CurrentMesh(currentItem), 0);
        if (s == 1) select_One();
        else if (s == 2) select_Two();
        else if (s == 3) select_Three();
    }

    /// <summary>Keys exist for carousel indexes 0 to 6 only.</summary>
    public void set_MeshPrefs(int num)
    {
        if (currentItem >= 0 && currentItem <= 6) SettingsStore.Set(StoredKeys.CurrentMesh(currentItem), num);
    }

    public void Play()
    {
        AdsManager()?.GetComponent<vidraAdManager>()?.ShowAd();
        // An unowned character on show is not played: viewing index 3 unowned after buying index 1
        // stores 1. Without a purchase in this visit BuyItem is 0, the character OnFirstFrame
        // marks as owned.
        int chosen = SettingsStore.Get(StoredKeys.Item(CurrentName), 0) != 0 ? currentItem : BuyItem;
        SettingsStore.Set(StoredKeys.CurrentItemInPlay, chosen);
        Scenes.Load(SceneName);
    }

    public void WatchVideo()
    {
        // Asks for the ad and closes the panel; no coins are added here.
        AdsManager()?.GetComponent<vidraAdManager>()?.ShowRewardedAd();
        Buy_canvas.SetActive(false);
    }

    public void HideBuy()
    {
        AdsManager()?.GetComponent<InterstitialAds>()?.ShowInterstitial();
        Buy_canvas.SetActive(false);
    }

    public void menu()
    {
        AdsManager()?.GetComponent<InterstitialAds>()?.ShowInterstitial();
        BannerAd.showBanner = false;
        Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>
    /// Null when the scene has no such object; the callers then skip the ad and carry on with the
    /// rest.
    /// </summary>
    static SceneObject? AdsManager() => Scenes.FindByName(ObjectNames.AdsManager);

    /// <summary>
    /// Plain digits in every locale, without group separators: 1500 gives "1500".
    /// </summary>
    static string Num(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
