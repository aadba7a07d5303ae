/*
 * Checks which sounds the game starts, and when, by handing it a RecordingSoundPlayer as its sound
 * service and reading back the cues that player admitted. Most tests build a world, let it settle,
 * clear the recorded list, cause something and compare what was heard. Happen holds the events of
 * the big theory, and ArmedBattle the longer fight used by two tests. The last two tests cover the
 * offline catch-up and the background loop across scene changes.
 */
using System.Numerics;
using Game;
using Game.Audio;
using Game.Battle;
using Game.Data;
using Game.Scenes;
using Game.Ui;
using Platform.Audio;
using Platform.Hosting;
using Platform.Json;
using Services;
using Tests.Game.Battle;
using Tests.Game.Idle;
using Tests.Game.Online;
using Xunit;

namespace Tests.Game.Audio;

public class GameSoundTests
{
    private static readonly Vector3 Far = new(0, 0, -40);

    /// <summary>
    /// Slots are indexed by offer, and within a slot the button is found by its role.
    /// </summary>
    private static global::Platform.Widgets.Button BuyButton(BattleWorld world, int offer) =>
        world.Manager.towerExpSlots[offer].UIButtons[ShopOfferRoles.BuyButton];

    /// <summary>Does the named game event in <paramref name="world"/>, its level started and its own spawning held.</summary>
    private static void Happen(BattleWorld world, string happening)
    {
        GameManager m = world.Manager;
        switch (happening)
        {
            // 100 health outlasts a tower made with 10, so the enemy lives and no cue is expected;
            // in the next case 5 health does not.
            case "hit":
                m.CauseDamage(world.Spawn(Far, health: 100f), world.TowerOf(0, 10f));
                break;
            case "kill":
                m.CauseDamage(world.Spawn(Far, health: 5f), world.TowerOf(0, 10f));
                break;
            // The enemies stand half a unit apart, so that one explosion kills both.
            case "blast of two kills":
                world.Spawn(Far, health: 5f);
                world.Spawn(Far + new Vector3(0.5f, 0, 0), health: 5f);
                m.CauseExplodeDamage(Far, world.TowerOf(3, 10f), 2f);
                break;
            case "won":
                m.LevelEnd(GameManager.Succeed);
                break;
            // Both calls come without a step between them, and the theory expects a single cue for
            // the pair.
            case "lost twice in a step":
                m.LevelEnd(GameManager.Fail);
                m.LevelEnd(GameManager.Fail);
                break;
            // The level is written straight into the player's data; the steps give the game time
            // to act on it.
            case "level up unlocks":
                world.Player.basicData.level = 2;
                world.Step(3);
                break;
            case "buy":
                world.Player.basicData.money = 1000f;
                world.Game.Host.Tap(BuyButton(world, 0));
                break;
            case "buy without money":
                world.Player.basicData.money = 0f;
                world.Game.Host.Tap(BuyButton(world, 0));
                break;
            // The first tap pays for the offer and the second finds it already bought, so the
            // refusal comes although money was set to 1000.
            case "buy a bought offer":
                world.Player.basicData.money = 1000f;
                world.Game.Host.Tap(BuyButton(world, 0));
                world.Game.Host.Tap(BuyButton(world, 0));
                break;
            case "redraw":
                world.Player.basicData.money = 1000f;
                world.Game.Host.Tap(world.Game.Host.Find("RefreshButton")!.GetComponent<global::Platform.Widgets.Button>()!);
                break;
            case "redraw without money":
                world.Player.basicData.money = 0f;
                world.Game.Host.Tap(world.Game.Host.Find("RefreshButton")!.GetComponent<global::Platform.Widgets.Button>()!);
                break;
            // The quest panel is opened and stepped once before its rows are searched, and rows
            // without a quest are passed over. The huge progress value makes the reward due
            // whatever the quest asks for.
            case "claim":
                UIManager.instance!.OpenPanelExclusively(WidgetRoles.Panels.Quest);
                world.Step();
                QuestSingleShow row = world.Game.Host.FindAll<QuestSingleShow>().First(r => r.quest is not null);
                row.quest!.questDataDetail.process = 1e9f;
                row.GetReward();
                break;
            // A misspelt name fails the test here; otherwise it would do nothing and pass wherever
            // silence is expected.
            default:
                throw new ArgumentException(happening);
        }
    }

    /// <summary>
    /// The cues are compared in order, so a purchase has to sound before the click of its button.
    /// </summary>
    [Theory]
    [InlineData("hit", new string[0])]
    [InlineData("kill", new[] { "Kill" })]
    [InlineData("blast of two kills", new[] { "Explosion", "Kill" })] // the second kill is inside the kill's interval
    [InlineData("won", new[] { "LevelWon" })]
    [InlineData("lost twice in a step", new[] { "LevelLost" })]
    [InlineData("level up unlocks", new[] { "Unlock" })]
    [InlineData("buy", new[] { "Purchase", "ButtonClick" })]
    [InlineData("buy without money", new[] { "RefusedClick" })] // the refusal alone, never a click before it
    [InlineData("buy a bought offer", new[] { "Purchase", "ButtonClick", "RefusedClick" })]
    [InlineData("redraw", new[] { "Purchase", "ButtonClick" })]
    [InlineData("redraw without money", new[] { "RefusedClick" })]
    [InlineData("claim", new[] { "Claim" })]
    public void Each_event_sounds_its_cue_once(string happening, string[] expected)
    {
        var sound = new RecordingSoundPlayer();
        using var world = new BattleWorld(services: sound.Services).Started();
        // Enemies the level would spawn by itself could add kills to the list.
        world.HoldSpawning();
        world.Step(3);
        // Cleared after the settling steps, so that only the event below is judged.
        sound.Started.Clear();
        sound.WallClock.Advance(TimeSpan.FromSeconds(10)); // past the start-up's interface sounds

        Happen(world, happening);

        Assert.Equal(expected, sound.Heard.Select(c => c.Name));
    }

    [Fact]
    public void A_restriction_met_again_at_start_up_is_silent_for_what_was_already_unlocked()
    {
        var sound = new RecordingSoundPlayer();
        // The tower's level is part of the starting data, so the restriction is met while the game
        // starts up and not through play.
        using var world = new BattleWorld(p => p.towerData.towerDataDetails[0].level = 3, services: sound.Services).Started();
        world.Step(50);

        // Guards the next line: a restriction that was not met would be silent as well.
        Assert.True(world.Manager.restrictions![0].isAccomplished);
        Assert.DoesNotContain(GameCues.Unlock, sound.Heard);
    }

    /// <summary>
    /// Every slot armed with the four kinds in turn (all unlocked) and enemies of level 20 walking, sturdy
    /// enough to pass the first towers and reach every kind.
    /// </summary>
    private static BattleWorld ArmedBattle(EngineServices? services)
    {
        var world = new BattleWorld(p =>
        {
            foreach (PlayerData.TowerData.TowerDataDetail t in p.towerData.towerDataDetails) t.level = 3;
        }, services: services).Started();
        GameManager m = world.Manager;
        // Slots 0 to 3 get kinds 0 to 3, slot 4 gets kind 0 again, and so on.
        for (int i = 0; i < m.totalTowerSlot; i++) m.towerSlotContainIds[i] = i % 4;
        m.currentLevel = 20;
        // Called after slots and level are set, so the level starts with both in place.
        m.LevelStart();
        return world;
    }

    [Fact]
    public void Shots_sound_their_kind_from_the_tower_with_a_little_pitch_spread()
    {
        var sound = new RecordingSoundPlayer();
        using BattleWorld world = ArmedBattle(sound.Services);
        world.RunFor(20f);

        SoundCue[] shots = [GameCues.ArrowShot, GameCues.PiercerShot, GameCues.FrostShot, GameCues.CannonShot];
        // The recording also holds kills and explosions, which have to be left out before pitch
        // and pan are judged.
        var heard = sound.Started.Where(s => shots.Contains(s.Cue)).ToList();
        // Sorting by Id makes the comparison independent of which tower fired first, and it also
        // requires the ids to rise in the order listed above.
        Assert.Equal(shots, heard.Select(s => s.Cue).Distinct().OrderBy(c => c.Id));
        Assert.Contains(GameCues.Explosion, sound.Heard);
        Assert.Contains(GameCues.Kill, sound.Heard);
        Assert.All(heard, s => Assert.InRange(s.Voice.Pitch, 1f - GameSounds.ShotPitchSpread, 1f + GameSounds.ShotPitchSpread));
        // More than half the pitches must be distinct: of 100 shots, at least 51.
        Assert.True(heard.Select(s => s.Voice.Pitch).Distinct().Count() > heard.Count / 2, "pitches vary");
        // Each shot is panned to where its slot appears on screen.
        Assert.True(heard.Select(s => s.Voice.Pan).Distinct().Count() >= 4, "pans follow the slots");
    }

    [Fact]
    public void A_burst_of_200_shots_in_one_step_sounds_as_one_voice()
    {
        var sound = new RecordingSoundPlayer();
        using var world = new BattleWorld(services: sound.Services).Started();
        world.HoldSpawning();
        EnemyControl enemy = world.Spawn(Far);
        TowerControl tower = world.Manager.towerControls[0];
        tower.ChangeTower(world.TowerOf(0, 0f), tower.Owner.CreateChild("Model"));
        world.Step();
        // Drops whatever sounded while the tower was being set up.
        sound.Started.Clear();

        // No step lies between the calls, so all 200 shots fall in the same instant of game time.
        for (int i = 0; i < 200; i++) world.Manager.ConductAttack(tower, enemy);

        Assert.Equal([GameCues.ArrowShot], sound.Heard);
        Assert.Equal(200, world.Game.Host.FindAll<BulletControl>().Count); // every shot still flies
    }

    [Fact]
    public void A_player_that_listens_leaves_the_battle_and_the_record_as_the_silent_default_does()
    {
        // Plays the same battle in a fresh world and returns its outcome as one text: the player's
        // record as JSON, then level and kills, such as 20/7.
        string Play(EngineServices? services)
        {
            using BattleWorld world = ArmedBattle(services);
            world.RunFor(30f);
            // The record is static, so it is turned into text before this world is disposed, and
            // the two runs go one after the other.
            return Json.Write(PlayerData.playerData) + world.Manager.currentLevel + "/" + world.Manager.currentlKillEnemy;
        }

        var sound = new RecordingSoundPlayer();
        string heard = Play(sound.Services);
        Assert.Contains(GameCues.Kill, sound.Heard); // the run did make sounds
        Assert.Equal(Play(null), heard);
    }

    [Fact]
    public void The_offline_catch_up_plays_out_silently_and_the_battle_sounds_again_after_it()
    {
        var sound = new RecordingSoundPlayer();
        using var world = new IdleWorld(600, services: sound.Services);
        world.Offline.RunToEnd();
        Assert.Contains(world.Game.Lines, l => l.StartsWith("挑战失败", StringComparison.Ordinal)); // levels were lost meanwhile
        Assert.Empty(sound.Started);
        // Music is kept in Playing and not in Started, so the loop can play while the list of
        // effects stays empty.
        Assert.Equal(GameCues.BackgroundLoop, sound.Playing);

        GameManager.instance!.gaming = true;
        // Lost levels were silent during the catch-up; the same event now has to be heard.
        GameManager.instance.LevelEnd(GameManager.Fail);
        Assert.Equal([GameCues.LevelLost], sound.Heard);
    }

    [Fact]
    public void The_background_loop_waits_for_the_game_scene_and_stops_with_it()
    {
        var sound = new RecordingSoundPlayer();
        string folder = TestEngine.TempFolder();
        // Without sign-in on start the login scene stays up until the button is clicked, which
        // gives time to see that no music plays there.
        using var login = new LoginHost(LocalServices.Create(folder, signInOnStart: false, _ => { }, sound.Services), folder);
        login.Host.RunFor(2f);
        Assert.Null(sound.Playing);

        login.Click("SignIn");
        Assert.True(login.Host.RunUntil(() => login.OnGameScene, 5f));
        Assert.Null(sound.Playing); // the data are still loading
        // Runs on until the loop starts, for 5 seconds at most; the next line then shows that the
        // data were ready by that time.
        Assert.True(login.Host.RunUntil(() => sound.Playing == GameCues.BackgroundLoop, 5f));
        Assert.True(login.Data.isInitialized);

        // The scene is switched back without a further step, so the music must have stopped by the
        // time this call returns.
        login.Host.Engine.Scenes.LoadNow(GameApp.LoginSceneIndex);
        Assert.Null(sound.Playing);
    }
}
