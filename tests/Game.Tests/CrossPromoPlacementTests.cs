/*
 * Tests the promotion button that changes its icon on a timer, the clicks on the promotion list
 * and the hiding of its panel. Catalogue fills the static lists in CallForData.parseJSON, Scene
 * makes the button and its rotator, and Run advances the engine in fixed frames until the
 * two-second steps come due. Links opened by a tap are read back from the NullPlatform. The lists
 * are static, so values are reset both before and after each test.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The rotating icon button and the list's clicks over catalogue lists set by the test.</summary>
public sealed class CrossPromoPlacementTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly GameEngine engine = new();
    readonly NullPlatform platform = new();

    public CrossPromoPlacementTests()
    {
        ClassWideValues.ResetAll();
        engine.Platform = platform;
    }

    public void Dispose()
    {
        // One case stops the clock by setting the scale to zero; left that way, it would hold up
        // later tests.
        GameTime.Scale = 1f;
        ClassWideValues.ResetAll();
    }

    /// <summary>
    /// The three lists run in parallel: index i is the same game in each, so a shown sprite's index
    /// can be matched with the number at the end of the opened link.
    /// </summary>
    static void Catalogue(int games)
    {
        CallForData.parseJSON.icon = Enumerable.Range(0, games).Select(i => "icon" + i).ToList();
        CallForData.parseJSON.link = Enumerable.Range(0, games).Select(i => "https://store.example/" + i).ToList();
        CallForData.parseJSON.IconImages = Enumerable.Range(0, games).Select(i => Sprite.Of(new Texture(4, 4, name: "icon" + i))).ToList();
    }

    (JsonConvert Rotator, UiImage Button) Scene(bool withButton = true)
    {
        var canvas = UiKit.Canvas("Canvas").Object;
        var button = UiRect.Create(ObjectNames.CPButton, canvas).SetRect(0, 0, 100, 100).Object;
        // The untagged button still has its name, and the skip test expects no icon on it: the tag
        // is what the rotator goes by.
        if (withButton) button.Tag = Tags.CPButton;
        var image = button.AddComponent<UiImage>();
        var rotator = new SceneObject("Rotator").AddComponent<JsonConvert>();
        return (rotator, image);
    }

    void Run(float seconds)
    {
        // Rounding keeps float error in the division from adding or dropping a frame: 2 seconds
        // are 120 frames.
        for (int i = 0; i < MathF.Round(seconds / Frame); i++) engine.RunFrame(Frame);
    }

    /// <summary>
    /// Gives the index of the game on show, or -1 when the button has no sprite or one outside the
    /// list.
    /// </summary>
    static int Shown(UiImage image) => image.Sprite == null ? -1 : CallForData.parseJSON.IconImages!.IndexOf(image.Sprite);

    [Fact]
    public void The_icon_turns_through_the_games_every_two_seconds_and_a_tap_opens_the_one_on_show()
    {
        Catalogue(3);
        var (rotator, image) = Scene();
        var seen = new List<int>();
        // Stops just short of the first step. Each 2 second run after it then crosses one step, at
        // 2, 4, 6 and 8 seconds, and ends well clear of the next.
        Run(1.9f);
        Assert.Equal(-1, Shown(image));
        rotator.CrossPromotionClick();
        Assert.Empty(platform.OpenedUrls); // nothing on show yet
        for (int step = 0; step < 4; step++)
        {
            Run(2f);
            seen.Add(Shown(image));
            // Taps while game 1 is on show, so the link opened must be number 1.
            if (step == 1) rotator.CrossPromotionClick();
        }
        Assert.Equal(new[] { 0, 1, 2, 0 }, seen);
        Assert.Equal(new[] { "https://store.example/1" }, platform.OpenedUrls);
        // The count is one ahead of the icon: game 0 is on show again and 1 comes next.
        Assert.Equal(1, rotator.count);
    }

    [Fact]
    public void A_single_game_stays_on_show_and_the_count_stays_at_zero()
    {
        Catalogue(1);
        var (rotator, image) = Scene();
        // Covers three steps, so the count has to wrap back to zero each time.
        Run(6.1f);
        Assert.Equal(0, Shown(image));
        Assert.Equal(0, rotator.count);
        Assert.Equal("https://store.example/0", rotator.CurrenLink);
    }

    [Theory]
    [InlineData("absent")]
    [InlineData("empty")]
    [InlineData("icons not made")]
    [InlineData("no tagged button")]
    [InlineData("time stopped")]
    public void The_icon_step_is_skipped_while_there_is_nothing_to_show(string why)
    {
        // "absent" matches none of these lines and keeps the lists as the reset left them.
        if (why == "empty") Catalogue(0);
        if (why is "icons not made" or "no tagged button" or "time stopped") Catalogue(2);
        if (why == "icons not made") CallForData.parseJSON.IconImages!.Clear();
        var (rotator, image) = Scene(withButton: why != "no tagged button");
        // Frames still run, but no game time passes, so the two-second wait never ends.
        if (why == "time stopped") GameTime.Scale = 0f;
        Run(4.1f);
        Assert.Null(image.Sprite);
        Assert.Null(rotator.CurrenLink);
        Assert.Equal(0, rotator.count);
        // The rotation keeps trying: once there is something, it shows.
        if (why == "icons not made")
        {
            Catalogue(2);
            // One more step is enough, as the earlier skips did not end the rotation.
            Run(2f);
            Assert.Equal(0, Shown(image));
        }
    }

    /// <summary>
    /// With three games only 0 to 2 are valid. One past the end, a negative, a word and a far too
    /// large number must each open nothing and throw nothing.
    /// </summary>
    [Theory]
    [InlineData("2", "https://store.example/2")]
    [InlineData("0", "https://store.example/0")]
    [InlineData("3", null)]
    [InlineData("-1", null)]
    [InlineData("Item", null)]
    [InlineData("40000", null)]
    public void A_list_click_opens_the_link_its_name_gives(string name, string? opened)
    {
        Catalogue(3);
        var handler = new SceneObject("JSONHandler").AddComponent<JsonScrollHandler>();
        // The handler takes no argument; it learns what was clicked from the name of the selected
        // object.
        UiEvents.Selected = new SceneObject(name);
        handler.ClickOnScrollView();
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, platform.OpenedUrls);
    }

    [Fact]
    public void Hiding_the_panel_keeps_its_items_for_the_next_showing()
    {
        var scroller = new SceneObject("CrossPromotionScroller");
        new SceneObject("0", scroller);
        var client = new SceneObject("CallForData").AddComponent<CallForData>();
        client.CrossPromotionScroller = scroller;
        CallForData.Fetched = true; // no request from this client
        engine.RunFrame(Frame);
        // Shows that the panel was still active after a frame, so it is hidePanel that switches it
        // off.
        Assert.True(scroller.ActiveSelf);
        client.hidePanel();
        Assert.False(scroller.ActiveSelf);
        // The child is still attached, so hiding deactivates the panel without clearing it.
        Assert.Equal(1, scroller.Transform.ChildCount);
    }
}
