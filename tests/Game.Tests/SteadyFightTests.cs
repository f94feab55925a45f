using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// A steady fight allocates nothing on the game thread: the Free fight at forty kills, played by
/// the bot with the player kept alive, so it has shots, hits on both sides, kills, sounds,
/// particles and a ticking clock. A frame in which something spawned or an effect was used for
/// the first time (it moves <see cref="GameEngine.Spawns"/>) may allocate; no other frame may.
/// Bytes are counted, not time.
/// </summary>
public class SteadyFightTests
{
    [Fact]
    public void In_the_free_fight_frames_where_nothing_spawned_allocate_nothing()
    {
        var game = new HeadlessGame(SceneNames.Free, 3, seed: 3, autoplay: true);
        var engine = game.Engine;
        GameHandler.NumberOfEnemiesKilled = 40;
        CharacterHealth? player = null;
        void Frame()
        {
            engine.RunFrame(1f / 60f);
            // Held as the fight bench holds it: never won, never lost.
            if (GameHandler.NumberOfEnemiesKilled < 40) GameHandler.NumberOfEnemiesKilled = 40;
            player ??= Scenes.FindWithTag(Tags.Player)?.GetComponent<CharacterHealth>();
            if (player != null) player.Health = player.MaxHealth;
        }
        for (int i = 0; i < 600; i++) Frame(); // ten seconds of settling in: the first enemies, the first shots

        Assert.NotNull(player);
        int playerHits = 0;
        player.Damaged += (_, _, _) => playerHits++;
        var gun = player.GetComponentInChildren<Weapon>()!;
        int shots = gun.ShotsFired, kills = GameHandler.NumberOfEnemiesKilled;
        string clock = game.Text("Timer");

        const int frames = 1800;
        var allocating = new List<(int Frame, long Bytes)>(frames);
        int steady = 0;
        for (int i = 0; i < frames; i++)
        {
            long spawns = engine.Spawns;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (engine.Spawns != spawns) continue;
            steady++;
            if (bytes != 0) allocating.Add((i, bytes));
        }

        Assert.True(allocating.Count == 0, allocating.Count + " steady frames allocated, the first (frame, bytes): " + string.Join(", ", allocating.Take(12)));
        // It was a fight, and most of it steady: a spawn now and then, not every frame.
        Assert.True(steady > frames * 3 / 4, steady + " of " + frames + " frames steady");
        Assert.True(gun.ShotsFired - shots > 100, "the player fired " + (gun.ShotsFired - shots) + " shots");
        Assert.True(GameHandler.NumberOfEnemiesKilled - kills >= 3, (GameHandler.NumberOfEnemiesKilled - kills) + " kills in the frames measured");
        Assert.True(playerHits > 10, "the player was hit " + playerHits + " times");
        Assert.NotEqual(clock, game.Text("Timer"));
    }
}
