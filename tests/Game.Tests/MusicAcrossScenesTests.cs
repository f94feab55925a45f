/*
 * Takes one engine through a run of scenes and checks that the background music is one object that
 * never stops. The object and its source are found once after the first scene, then each later
 * scene is held against them by tag count, by reference and by playback time.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

public class MusicAcrossScenesTests
{
    [Fact]
    public void OneMusicObjectPlaysOnThroughEveryScene()
    {
        var engine = GameRunner.CreateEngine(new LaunchOptions(), null, out int first);
        engine.Settings.SetInt(StoredKeys.Tutorial, 1);
        engine.LoadSceneNow(engine.Catalog.NameAt(first));
        engine.RunFrame(1f / 60f);
        var music = Scenes.FindByName(ObjectNames.BackgroundSound)!;
        var source = music.GetComponent<AudioSource>()!;
        Assert.True(source.IsPlaying);

        // MainMenu comes twice, so loading the scene that is already active is covered too.
        foreach (var scene in new[] { SceneNames.InappScene, SceneNames.LevelManager, SceneNames.Loading, SceneNames.Free, SceneNames.MainMenu, SceneNames.MainMenu })
        {
            GameRunner.ChooseMode(3);
            // Read before the load, so a source started afresh would show a smaller time after the
            // ten frames.
            float before = source.Time;
            Scenes.Load(scene);
            for (int i = 0; i < 10; i++) engine.RunFrame(1f / 60f);
            Assert.Equal(scene, Scenes.ActiveSceneName);
            Assert.Equal(1, Scenes.CountWithTag(Tags.Music));
            Assert.Same(music, Scenes.FindByName(ObjectNames.BackgroundSound));
            Assert.True(source.IsPlaying, "the music stopped in " + scene);
            Assert.True(source.Time >= before, "the music restarted in " + scene);
        }
        ClassWideValues.ResetAll();
    }
}
