using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>
/// The NPC arena played headless as a mission: its level (two factions in the plaza, then a hunter and a rocket
/// man) in the real mission session, with the real player and his ally.
/// </summary>
[Collection("World")]
public class NpcArenaSceneTests
{
    sealed class Arena
    {
        public readonly HeadlessHost Host = new(new World(5), frameSeconds: 0.02f);
        public World World => Host.World;
        public InGameController Session = null!;
        public _LevelManager Level = null!;
        public FirstPersonPlayer Player = null!;
        public EnemyAIController Ally = null!;
        public List<EnemyAIController> WaveNpcs = null!;

        public Arena()
        {
            GameContent.Mount(World);
            World.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
            World.Scenes.LoadNow(InGameController.MainMenuScene);
            var managers = World.Instantiate(World.Resources.Load("Session/GameManagers")!);
            var missions = managers.GetComponent<MissionManager>()!;
            missions.SetSelectedMission("Mission_2");
            missions.SelectedLevel = 0;
            // The arena's level stands in for the selected one.
            World.Resources.Register(InGameController.LevelTemplatePath("Mission_2", 0), () => World.Resources.Load("Npc/ArenaLevel"));
            World.Scenes.LoadNow("NpcArena");
            Session = InGameController.Instance!;
            Level = Session._levelManager!;
            Player = World.FindObjectOfType<FirstPersonPlayer>()!;
            Player.hitPoints = Player.maximumHitPoints = 100_000f;
            var waves = Level.currentLevel.Enemies;
            WaveNpcs = waves.SelectMany(w => w.GetComponentsInChildren<EnemyAIController>(includeInactive: true)).ToList();
            Ally = Level.SceneObject.GetComponentsInChildren<EnemyAIController>(includeInactive: true).Single(n => n.factionNum == 1);
        }

        public Transform Body => Player.Transform;

        /// <summary>The player walks (at 4 m/s) to a point on the ground.</summary>
        public void WalkTo(Vector3 to)
        {
            while (Vector3.Distance(Body.Position, to) > 0.05f)
            {
                Body.Position = MathUtil.MoveTowards(Body.Position, to, 4f * Host.FrameSeconds);
                Host.Step();
            }
        }

        /// <summary>The player steps up to the ally, looks at its chest and presses the use key.</summary>
        public void UseAlly()
        {
            var ally = Ally.Transform.Position;
            var away = Body.Position - ally;
            away.Y = 0;
            away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : -Vector3.UnitZ;
            WalkTo(ally + away * 1.6f);
            var look = Body.SceneObject.GetComponent<PlayerLook>()!;
            var to = Ally.Transform.Position + Vector3.UnitY * 1.3f - Player.AimTransform.Position;
            look.SetView(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, -MathF.Asin(to.Y / to.Length()) * MathUtil.Rad2Deg);
            Host.Step();
            Host.Input.Tap(InputNames.Use);
            Host.Step();
        }

        public int Dead => WaveNpcs.Count(n => n.CharacterDamageComponent is { IsDead: true });
    }

    [Fact]
    public void Two_factions_fight_each_other_and_the_player_the_ally_follows_and_stays_on_command_and_the_level_is_won_with_the_last_wave_enemy()
    {
        var a = new Arena();
        Assert.Equal(6, a.WaveNpcs.Count);
        a.Host.Advance(1.5f);
        Assert.Equal(6, a.Level.GetTotalEnemies());

        // Follow: the ally keeps up with the player as he walks along the south edge, out of the hostiles' reach.
        a.UseAlly();
        Assert.True(a.Ally.followPlayer);
        a.WalkTo(new Vector3(9, 0, -27));
        a.Host.Advance(3f);
        Assert.True(Vector3.Distance(a.Ally.Transform.Position, a.Body.Position) < 3.5f, "the ally followed the player");

        // Stay: brought nearer the plaza, the ally holds where it was told while the player goes on.
        a.WalkTo(new Vector3(-1, 0, -18));
        a.Host.Advance(2f);
        a.UseAlly();
        Assert.False(a.Ally.followPlayer);
        var post = a.Ally.Transform.Position;
        a.WalkTo(new Vector3(2, 0, 2));
        Assert.Equal(post, a.Ally.startPosition); // its post stays where it was told, however far the player goes
        Assert.False(a.Ally.followPlayer);

        bool factionsFought = false, playerTargeted = false, allyShotHostile = false;
        int lastDead = 0;
        void Watch(float seconds)
        {
            for (int frame = 0; frame < seconds / a.Host.FrameSeconds; frame++)
            {
                a.Host.Step();
                foreach (var n in a.WaveNpcs)
                {
                    if (n.TargetAIComponent is { factionNum: 2 or 3 } t && t.factionNum != n.factionNum) factionsFought = true;
                    if (n.target == a.Body && n.targetVisible) playerTargeted = true;
                }
                if (a.Ally.TargetAIComponent is { factionNum: 2 or 3 } && a.Ally.NPCAttackComponent!.bulletsLeft < 50) allyShotHostile = true;
                if (a.Dead != lastDead)
                {
                    lastDead = a.Dead;
                    Assert.Equal(lastDead, a.Level.GetTotalEnemiesKilled());   // each kill counted once
                    Assert.Equal(lastDead == 6, a.Session.isMissionComplete);
                }
            }
        }
        Watch(10f);
        Assert.True(factionsFought, "factions 2 and 3 fought each other");
        Assert.True(allyShotHostile, "the ally shot at a hostile");

        // Hurt badly by the player, a rifleman turns on him.
        var rifleman = a.WaveNpcs.First(n => n.factionNum == 2 && !n.CharacterDamageComponent!.IsDead);
        var spine = rifleman.SceneObject.FindDescendant(SoldierBones.Spine)!.GetComponent<LocationDamage>()!;
        float hp = rifleman.CharacterDamageComponent!.hitPoints;
        spine.ApplyDamage(hp * 0.45f, Vector3.UnitZ, a.Body.Position, a.Body, isPlayer: true, isExplosion: false);
        spine.ApplyDamage(1f, Vector3.UnitZ, a.Body.Position, a.Body, isPlayer: true, isExplosion: false);
        Assert.Same(a.Body, rifleman.target);
        Watch(20f);
        Assert.True(playerTargeted, "the hostiles went for the player");
        Assert.True(a.Player.hitPoints < a.Player.maximumHitPoints, "the player was hit");

        // The player finishes off whoever still stands; the level is won with the last of them, not before.
        foreach (var n in a.WaveNpcs.Where(n => !n.CharacterDamageComponent!.IsDead))
        {
            a.Host.Step(); // a wave released by the previous kill has come in
            Assert.False(a.Session.isMissionComplete);
            var head = n.SceneObject.FindDescendant(SoldierBones.Head)!.GetComponent<LocationDamage>()!;
            head.ApplyDamage(1000f, Vector3.UnitZ, a.Body.Position, a.Body, isPlayer: true, isExplosion: false);
            Assert.Equal(a.Dead, a.Level.GetTotalEnemiesKilled());
        }
        Assert.Equal(6, a.Level.GetTotalEnemiesKilled());
        Assert.True(a.Session.isMissionComplete);
        Assert.Equal(6, a.Level.GetTotalEnemies()); // the ally never counted
    }
}
