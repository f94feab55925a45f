/*
 * Runs the mission briefing and the story intro in an engine without a window and checks the typed
 * text, the number of ticks and when panels show. Briefing and StoryScene each build a small scene
 * by hand after resetting the game's static values, and a test then moves it on with Run in
 * simulated frames of 1/60 s, so no real time has to pass. The panels start hidden, because
 * showing one is what lets the components inside it start. The continue flag is static and
 * outlives a scene, which two of the tests rely on.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>The typed briefing and the story intro.</summary>
public class StoryTests
{
    const float Frame = 1f / 60f;

    static void Run(GameEngine engine, float seconds)
    {
        // Part of a frame counts as a whole one, but the small subtraction keeps float noise from
        // adding a frame: 0.25 s gives 15 frames even if the quotient lands a hair above 15.
        int frames = (int)MathF.Ceiling(seconds / Frame - 0.001f);
        for (int i = 0; i < frames; i++) engine.RunFrame(Frame);
    }

    static AudioSource Tick(SceneObject on)
    {
        var tik = on.AddComponent<AudioSource>();
        tik.Clip = new AudioClip("tick", new float[441]);
        // Nothing but the code under test may play the source, or PlayCount would no longer equal
        // the letters ticked.
        tik.PlayOnAwake = false;
        return tik;
    }

    sealed class Briefing
    {
        public readonly GameEngine Engine = new();
        public readonly SceneObject Panel;
        public readonly UiText Text;
        public readonly AudioSource Tik;
        public readonly MissonStatements Statements;

        public Briefing(int? level, string shown, params string[] briefings)
        {
            ClassWideValues.ResetAll();
            // With null nothing is stored, and the briefing is expected to fall back to that of
            // level 1.
            if (level != null) Engine.Settings.SetInt(StoredKeys.CurrentLevel, level.Value);
            Panel = UiRect.Create("InstructionPanel", UiCanvas.Create("Canvas").Object).Object;
            // Hidden before the component is added, so its typing cannot begin until a test shows
            // the panel.
            Panel.SetActive(false);
            Statements = Panel.AddComponent<MissonStatements>();
            Statements.missionStatements = briefings;
            // The text is deliberately not handed to Statements; a test checks that the component
            // finds it under the panel by itself.
            Text = UiRect.Create("Briefing", Panel).Object.AddComponent<UiText>();
            Text.Text = shown;
            Statements.tik = Tik = Tick(Panel);
        }
    }

    /// <summary>
    /// Stored levels count from one: level 2 types the second string. Level 3 has an empty
    /// briefing, which must give neither text nor ticks.
    /// </summary>
    [Theory]
    [InlineData(null, "first")]
    [InlineData(1, "first")]
    [InlineData(2, "second")]
    [InlineData(3, "")]
    public void TheBriefingOfTheStoredLevelIsTypedOnceThePanelShows(int? level, string typed)
    {
        var b = new Briefing(level, "", "first", "second", "");
        Run(b.Engine, 2f);
        Assert.Equal("", b.Text.Text); // nothing before the panel is shown
        b.Panel.SetActive(true);
        Run(b.Engine, 1f);
        Assert.Equal(typed, b.Text.Text);
        Assert.Equal(typed.Length, b.Tik.PlayCount);
        Assert.Same(b.Text, b.Statements.textcomp);
    }

    [Fact]
    public void ThirtyCharactersTakeThreeSecondsWithATickEachAfterWhatTheTextAlreadyShowed()
    {
        // This literal has 29 characters, and the added mark makes 30.
        string thirty = "Clear the docks. Watch roofs!";
        thirty += "!";
        Assert.Equal(30, thirty.Length);
        var b = new Briefing(1, "> ", thirty);
        b.Panel.SetActive(true);
        // At 0.1 s a letter, 2.75 s is 27 or 28 letters, and the range leaves room for frame
        // rounding. The next 0.3 s passes the three second mark, so all 30 must be there, after
        // the "> " already shown.
        Run(b.Engine, 2.75f);
        Assert.InRange(b.Tik.PlayCount, 27, 29);
        Assert.StartsWith("> Clear", b.Text.Text);
        Run(b.Engine, 0.3f);
        Assert.Equal("> " + thirty, b.Text.Text);
        Assert.Equal(30, b.Tik.PlayCount);
        // Two more seconds show that the ticking stops with the last letter.
        Run(b.Engine, 2f);
        Assert.Equal(30, b.Tik.PlayCount);
    }

    [Fact]
    public void TheBriefingTypingSlowsWithTheGame()
    {
        var b = new Briefing(1, "", "abcdefghij");
        b.Panel.SetActive(true);
        Run(b.Engine, 0.25f);
        int typed = b.Text.Text.Length;
        // At this scale three seconds of frames move game time by only 0.0003 s, far less than one
        // letter needs. The scale is static, so it is set back to 1 at the end.
        GameTime.Scale = 0.0001f;
        Run(b.Engine, 3f);
        Assert.Equal(typed, b.Text.Text.Length);
        GameTime.Scale = 1f;
    }

    sealed class StoryScene
    {
        public readonly GameEngine Engine = new();
        public readonly Story Story;
        public readonly SceneObject Panel;
        public readonly UiText Text;
        public readonly AudioSource Tik;
        public readonly story_can_enem_contr Continue;

        public StoryScene(string story)
        {
            ClassWideValues.ResetAll();
            var canvas = UiCanvas.Create("Canvas").Object;
            Panel = UiRect.Create("StoryPanel", canvas).Object;
            Text = UiRect.Create("StoryText", Panel).Object.AddComponent<UiText>();
            Continue = UiRect.Create("Continue", Panel).Object.AddComponent<story_can_enem_contr>();
            Continue.story_canvas = Panel;
            Panel.SetActive(false);
            // The story sits on its own object outside the panel, so hiding the panel does not end
            // its typing.
            var holder = new SceneObject("Story");
            Story = holder.AddComponent<Story>();
            Story.story_canvas = Panel;
            Story.story_statement_text = Text;
            Story.tik = Tik = Tick(holder);
            Story.missionStatements = story;
        }
    }

    [Fact]
    public void TheStoryOpensTwoSecondsAfterItsStartAndTicksUntilContinueThenTypesOnSilently()
    {
        const string story = "The city went dark at midnight.";
        var s = new StoryScene(story);
        story_can_enem_contr.continuehogya = true; // left over from an earlier visit
        s.Story.StartRoutine(s.Story.story_things());
        // 1.9 s and then 2.1 s in total bracket the two second delay from both sides.
        Run(s.Engine, 1.9f);
        Assert.False(s.Panel.ActiveSelf);
        Run(s.Engine, 0.2f);
        Assert.True(s.Panel.ActiveSelf);
        Run(s.Engine, 0.05f);
        Assert.False(story_can_enem_contr.continuehogya); // the continue control's first frame clears it

        // By now the panel has been open for about 1.35 s, well short of the 31 letters, so the
        // text is still being typed when continue is pressed.
        Run(s.Engine, 1.2f);
        int ticks = s.Tik.PlayCount;
        Assert.InRange(ticks, 10, 16);
        // The first letter comes with the panel, before the control's first frame: still silent.
        Assert.Equal(ticks + 1, s.Text.Text.Length);

        s.Continue.story_continue();
        Assert.False(s.Panel.ActiveSelf);
        Assert.True(story_can_enem_contr.continuehogya);
        // Long enough for the remaining letters: the text completes behind the hidden panel while
        // the tick count stays where it was.
        Run(s.Engine, 4f);
        Assert.Equal(ticks, s.Tik.PlayCount);
        Assert.Equal(story, s.Text.Text);
        s.Panel.SetActive(true);
        Assert.Equal(story, s.Text.Text);
    }

    [Fact]
    public void ContinueStaysSetUntilAContinueControlStartsAgain()
    {
        var s = new StoryScene("ab");
        s.Panel.SetActive(true);
        Run(s.Engine, 0.05f);
        s.Continue.story_continue();
        Assert.True(story_can_enem_contr.continuehogya);
        // With the first control gone, only the new one, in a panel still hidden, could clear the
        // flag.
        Scenes.Destroy(s.Panel);
        var panel = UiRect.Create("StoryPanel", UiCanvas.Create("Canvas2").Object).Object;
        panel.SetActive(false);
        UiRect.Create("Continue", panel).Object.AddComponent<story_can_enem_contr>().story_canvas = panel;
        Run(s.Engine, 0.5f);
        Assert.True(story_can_enem_contr.continuehogya); // its panel has not shown yet
        panel.SetActive(true);
        Run(s.Engine, 0.05f);
        Assert.False(story_can_enem_contr.continuehogya);
    }
}
