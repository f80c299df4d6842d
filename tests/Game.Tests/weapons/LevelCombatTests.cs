/*
 * Plays a whole session of scene 3 with an AutoPilot as input, once for each of two aircraft
 * types. After half a second of frames it draws one item of eight kinds from the pools and checks
 * the component it carries. It then steps until the landing event fires and holds the enemy list,
 * the gathered metal, the player level and the recorded sounds against minimum values. The landing
 * handler, the sound recorder and the input source are attached before the session starts, so they
 * cover its first frame too.
 */
using Engine;

namespace Game.Tests.weapons;

/// <summary>The first level played by the bot: its pools hold working templates and one round of flight finds things to shoot and collect.</summary>
public class LevelCombatTests
{
    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void A_round_of_the_first_level_destroys_targets_and_brings_their_spoils_home(EAircraftType aircraft)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "skyforge-combat-" + Guid.NewGuid().ToString("N"));
        var landings = 0;
        Action onLanding = () => landings++;
        var audio = new Game.Tests.audio.RecordingAudio();
        try
        {
            using var session = GameSession.Create(new GameOptions { Scene = 3, DataDir = dataDir, Autoplay = true, Aircraft = aircraft });
            EventManager.OnAircraftLandingStarted += onLanding;
            GameAudio.Attach(session.World, audio);
            // An exception inside a component callback fails the test here instead of passing by
            // with the round only partly played.
            session.World.ThrowOnCallbackException = true;
            session.World.Input.Source = new AutoPilot(session.World);
            Assert.True(session.Start(), session.World.Scenes.LastError);
            for (var f = 0; f < 30; f++) session.Step(1f / 60f);

            var pool = PoolManager.Instance!;
            foreach (var (kind, component) in new[]
                     {
                         (EPoolItemType.ABullet, typeof(Bullet)), (EPoolItemType.EnemyAircraftBullet, typeof(Bullet)),
                         (EPoolItemType.Missile, typeof(Missile)), (EPoolItemType.HomingMissile, typeof(HomingMissile)),
                         (EPoolItemType.AntiAircraft_HM, typeof(HomingMissile)), (EPoolItemType.Resource, typeof(Resource)),
                         (EPoolItemType.Hammer, typeof(Resource)), (EPoolItemType.Cargo, typeof(Resource)),
                     })
            {
                // Cargo is exempt from the idle count and its sample is not handed back; the other
                // kinds return theirs, so the round starts with those pools as full as before.
                if (kind != EPoolItemType.Cargo) Assert.True(pool.IdleCount(kind) > 0, $"{kind} pool is empty");
                var sample = pool.GetItemFromPool(kind)!;
                Assert.NotNull(sample.GetComponent(component));
                if (kind != EPoolItemType.Cargo) pool.ReinsertToPool(kind, sample);
            }

            var gm = GameManager.instance!;
            var targets = gm.EnemyList.Count;
            Assert.True(targets >= 10, $"{targets} targets in the level");
            // The limit is 150 simulated seconds, 9000 frames; the loop ends early on the first
            // landing.
            for (var f = 0; f < 60 * 150 && landings < 1; f++) session.Step(1f / 60f);
            // Three more seconds follow the landing before the totals are read, and the count must
            // still be 1 after them.
            for (var f = 0; f < 60 * 3; f++) session.Step(1f / 60f);

            Assert.Equal(1, landings);
            Assert.True(targets - gm.EnemyList.Count >= 3, $"{targets - gm.EnemyList.Count} targets destroyed in one round");
            // Whatever is left in the list must be alive and active, so a destroyed target has to
            // leave it.
            Assert.All(gm.EnemyList, h => Assert.True(h.IsAlive && h.GameObject.ActiveInHierarchy));
            Assert.True(gm.GatheredResourceAmount >= 20f, $"{gm.GatheredResourceAmount} metal gathered");
            Assert.True(gm.InGameExpController.PlayerLevel >= 2, $"player level {gm.InGameExpController.PlayerLevel}");
            // The round is heard: guns, missiles, hits, blasts and pickups.
            foreach (var id in new[] { SoundId.GunShot, SoundId.MissileLaunch, SoundId.Hit, SoundId.Explosion, SoundId.PickupFly })
                Assert.Contains(id, audio.Played);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
