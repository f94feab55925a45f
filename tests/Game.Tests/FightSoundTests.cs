/*
 * Checks which sounds a fight queues, by clip name, pitch, volume and pan. Ears steps the game
 * frame by frame and moves the queued one-shots into Heard, which the tests search by name or
 * prefix. Game time has to pass through Ears for sounds to be collected as they come, and a test
 * clears Heard when only later sounds should count. The med kit test works differently: it watches
 * whether an AudioSource is playing.
 */
using Blastline.Engine;

namespace Blastline.Game.Tests;

/// <summary>
/// What a player hears in a fight, on the real play scenes: the one-shots queued for the sound
/// device are read off every frame (headless, nothing else drains them).
/// </summary>
public class FightSoundTests
{
    sealed class Ears(HeadlessGame game)
    {
        public readonly List<OneShot> Heard = new();

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A single step and then a full drain, so Heard keeps the sounds in the order of
                // the frames that made them.
                game.Frames(1);
                while (game.Engine.Audio.TryDequeue(out var shot)) Heard.Add(shot);
            }
        }

        public bool RunUntil(Func<bool> done, float seconds)
        {
            // Counts 60 frames to the second, so 180 seconds is at most 10,800 frames. The
            // condition is tested before each frame, so one that already holds runs none.
            for (int i = 0; i < seconds * 60 && !done(); i++) Frames(1);
            return done();
        }

        public bool Heard1(string name) => Heard.Any(s => s.Clip.Name == name);

        /// <summary>
        /// Gathers the clips whose names share a beginning; the ordinal comparison keeps the match
        /// independent of the machine's culture.
        /// </summary>
        public List<OneShot> Named(string prefix) => Heard.Where(s => s.Clip.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void The_players_shots_landing_play_the_hit_sound_and_a_kill_the_kill_sound()
    {
        var game = new HeadlessGame(SceneNames.Free, 3, seed: 11, autoplay: true);
        var ears = new Ears(game);
        Assert.True(ears.RunUntil(() => GameHandler.NumberOfEnemiesKilled >= 2, 180f), "the bot made no kills");
        // Two more frames let the sound of the latest kill reach the queue.
        ears.Frames(2);
        Assert.True(ears.Heard1("Hit"), "no hit sound");
        Assert.True(ears.Heard1("Kill"), "no kill sound");
        // One kill sound per kill the player made, not a hit's tick for the killing shot on top.
        int kills = GameHandler.NumberOfEnemiesKilled;
        // One sound over the count is tolerated. With two kills, 2 or 3 sounds pass, while a
        // doubled sound for each kill would give 4 and fail.
        Assert.InRange(ears.Named("Kill").Count, kills, kills + 1);
    }

    [Fact]
    public void Enemies_hurt_by_someone_else_make_no_hit_or_kill_sound()
    {
        var game = new HeadlessGame(SceneNames.Free, 3, seed: 11);
        var ears = new Ears(game);
        Assert.True(ears.RunUntil(() => Scenes.CountWithTag(Tags.Enemy) > 0, 20f), "no enemy came");
        // Drops what was queued while waiting, so the checks judge only the damage dealt below.
        ears.Heard.Clear();
        var enemy = Scenes.FindWithTag(Tags.Enemy)!.GetComponent<CharacterHealth>()!;
        enemy.Damage(10f, attacker: null);
        // Far more damage than needed, so the enemy surely dies, with itself as the attacker:
        // neither a missing attacker nor another fighter may count as the player.
        enemy.Damage(1e6f, attacker: enemy.Object);
        ears.Frames(1);
        Assert.False(ears.Heard1("Hit") || ears.Heard1("Kill"));

        var player = game.Player;
        // The first enemy has just been killed, so a living one is needed to take the player's
        // damage.
        var other = Scenes.FindAllWithTag(Tags.Enemy).Select(e => e.GetComponent<CharacterHealth>()!).FirstOrDefault(h => !h.IsDead);
        Assert.NotNull(other);
        other.Damage(1f, player);
        other.Damage(1e6f, player);
        ears.Frames(1);
        // The whole sequence is compared: the light hit gives Hit and the killing one gives Kill
        // alone. A further Hit for the killing shot would make three entries and fail.
        Assert.Equal(["Hit", "Kill"], ears.Heard.Where(s => s.Clip.Name is "Hit" or "Kill").Select(s => s.Clip.Name));
    }

    [Fact]
    public void Rapid_fire_goes_through_the_shot_takes_never_the_same_twice_in_a_row()
    {
        var game = new HeadlessGame(SceneNames.Free, 3, seed: 11);
        var ears = new Ears(game);
        ears.Frames(30);
        var weapon = game.Player.GetComponentInChildren<Weapon>()!;
        Assert.True(ears.RunUntil(() => weapon.CanFire, 10f), "the gun never got ready");
        ears.Heard.Clear();
        var taken = new List<string>();
        // Tries on every frame for up to four seconds and notes a take only when the gun really
        // fired; the loop ends early at 24 shots.
        for (int f = 0; f < 240 && taken.Count < 24; f++)
        {
            if (weapon.TryFireDirection(weapon.Transform.Forward)) taken.Add(weapon.LastShotClip!.Name);
            ears.Frames(1);
        }
        Assert.True(taken.Count >= 20, "the gun fired " + taken.Count + " times");
        // Compares neighbours only: a take may come back later, just not straight after itself.
        for (int i = 1; i < taken.Count; i++) Assert.NotEqual(taken[i - 1], taken[i]);
        Assert.True(taken.Distinct().Count() >= 3, "takes used: " + string.Join(", ", taken.Distinct()));
        var shots = ears.Named("Shot");
        Assert.True(shots.Count >= taken.Count, "queued shots " + shots.Count);
        // Each shot its own pitch and gain: within 3 % and 1.5 dB of the gun's.
        Assert.True(shots.Select(s => s.Pitch).Distinct().Count() > 10);
        Assert.All(shots, s => Assert.InRange(s.Pitch, 0.97f, 1.03f));
        Assert.True(shots.Select(s => s.Volume).Distinct().Count() > 10);
        // A change of 1.5 dB is a factor of 10^(1.5/20), about 1.1886 up and 0.8414 down. Around a
        // gain of 0.55 that allows roughly 0.463 to 0.654, with 1e-4 to spare for rounding.
        Assert.All(shots, s => Assert.InRange(s.Volume, 0.55f * 0.8414f - 1e-4f, 0.55f * 1.1886f + 1e-4f));
    }

    [Fact]
    public void A_zombie_level_groans_and_the_zombies_walking_up_are_heard_stepping()
    {
        var game = new HeadlessGame(SceneNames.Zombie, 2, seed: 11, sets: [(StoredKeys.SecondCurrentLevel, 1)]);
        var ears = new Ears(game);
        bool groaned = ears.RunUntil(() => ears.Named("Groan").Count > 0, 15f);
        var cam = Camera.Main!.Transform.Position;
        Assert.True(groaned, "no zombie groaned within 15 s: " + string.Join(", ", Scenes.FindAllWithTag(Tags.Enemy).Select(e => $"{System.Numerics.Vector3.Distance(e.Transform.Position, cam):F0} m {e.GetComponent<EnemyVoice>()?.Enabled} {e.ActiveInHierarchy}")) + " fight " + KitFight.State + " player health " + game.Player.GetComponent<CharacterHealth>()!.Health);
        // Five more seconds collect further groans for the range checks and give the zombies time
        // to be heard walking.
        ears.Frames(60 * 5);
        var groans = ears.Named("Groan");
        Assert.All(groans, g => Assert.InRange(g.Pan, -0.6f, 0.6f));
        // The lower bound means a groan too faint to hear must not be queued at all.
        Assert.All(groans, g => Assert.InRange(g.Volume, 0.001f, 0.7f));
        Assert.True(ears.Named("Step").Count > 0, "no zombie's step was heard");
    }

    [Fact]
    public void A_med_kit_plays_the_heal_sound_and_an_empty_stock_plays_nothing()
    {
        // Exactly one kit in stock, so the first use empties it and the second finds none.
        var game = new HeadlessGame(SceneNames.Free, 3, seed: 11, sets: [(StoredKeys.TotalMedkits, 1), (StoredKeys.Medikit_Start, 1)], frames: 30);
        var controller = game.On<GameAllFunctions>("GameManager");
        var sound = game.On<AudioSource>("MedkitSound");
        Assert.Equal(("Heal", AudioChannel.Effects), (sound.Clip!.Name, sound.Channel));
        Assert.False(sound.IsPlaying);
        controller.Health();
        Assert.True(sound.IsPlaying);
        // Stopped by hand, so that if the source is playing after the second call, that call must
        // have started it.
        sound.Stop();
        controller.Health(); // none left: the buy panel, no heal
        Assert.False(sound.IsPlaying);
    }
}
