/*
 * Runs scene 3 and checks how BaseAlarm.Current answers a hit on the headquarters and enemy squads
 * close to it. The answer is read in two places: the warning banner with its indicator, and the
 * orders that the player's Commanders receive. Tests wait with RunUntil for a situation to arise
 * in the running level, confirm that the alarm is still silent where that matters, then trigger or
 * await the event. Short runs of 0.05 or 0.1 seconds follow an event so that the banner and the
 * squads have time to react.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.forces;

/// <summary>
/// The first level: the player's base alarm and its banner, first from a hit while the bot flies far
/// off (the pointer at the screen's edge), then with nobody playing, when the enemy's squads march in
/// and one waiting squad of the player's goes out to meet them.
/// </summary>
public sealed class BaseAlarmTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The headquarters is found on the object that carries the current alarm, so a level must
    /// already be running with BaseAlarm.Current set.
    /// </summary>
    static Headquaters PlayerHq(World world) => BaseAlarm.Current!.GetComponent<Headquaters>()!;

    [Fact]
    public void A_hit_on_the_headquarters_shows_the_warning_for_a_while_pointing_at_the_base_from_the_edge_when_it_is_out_of_sight()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        var world = run.World;
        world.FindObjectOfType<InterstitialAdUIController>()!.Enabled = false;
        var ui = world.FindObjectOfType<BaseWarningUI>()!;
        var alarm = BaseAlarm.Current!;
        var hq = PlayerHq(world);
        // The bot flies off towards the enemy's base, far from its own.
        Assert.True(run.RunUntil(() => GameManager.instance!.PlayerAircraft!.Transform.Position.Z > hq.Transform.Position.Z + 120f, 90f));
        // With no enemies near and the banner hidden, whatever shows up next can only be put down
        // to the hit.
        Assert.False(alarm.EnemiesNear);
        Assert.False(ui.IsShown);
        Assert.False(ui.banner!.ActiveSelf);

        hq.Health!.DamageHealth(1f);
        // Taken right after the damage and before any further step, as the start for measuring how
        // long the warning lasts.
        var hit = run.Now;
        run.Run(0.1f);
        Assert.True(ui.IsShown);
        Assert.True(ui.banner!.ActiveSelf);
        var indicator = ui.indicator!;
        Assert.False(indicator.IsInSight);
        Assert.True(indicator.offScreenParent!.GameObject.ActiveInHierarchy);
        // On the border, inset from the edge, on the screen's lower half: the base lies behind.
        var p = indicator.IndicatorPosition;
        var screen = world.ScreenSize;
        Assert.InRange(p.X, 0f, screen.X);
        Assert.InRange(p.Y, 0f, screen.Y * 0.5f);
        // Distance to the nearest of the four borders. On a 1000 by 800 screen, a point at (100,
        // 50) gives min(min(100, 900), min(50, 750)) = 50, which passes; a point exactly on a
        // border gives 0 and fails.
        var edge = MathF.Min(MathF.Min(p.X, screen.X - p.X), MathF.Min(p.Y, screen.Y - p.Y));
        Assert.InRange(edge, 1f, 400f);

        Assert.True(run.RunUntil(() => !ui.IsShown, 6f));
        // The window leaves room for the time steps: with a hitAlarmDuration of 4, anything from
        // 3.9 to 4.4 seconds is accepted.
        Assert.InRange(run.Now - hit, alarm.hitAlarmDuration - 0.1f, alarm.hitAlarmDuration + 0.4f);
        Assert.False(ui.banner.ActiveSelf);
        Assert.False(indicator.GameObject.ActiveSelf);
    }

    [Fact]
    public void Enemy_squads_near_the_base_sound_the_alarm_and_one_waiting_squad_a_level_goes_out_to_fight_them_then_marches_on()
    {
        run.Start(new GameOptions { Scene = 3, Seed = 1 });
        var world = run.World;
        world.FindObjectOfType<InterstitialAdUIController>()!.Enabled = false;
        var alarm = BaseAlarm.Current!;
        var ui = world.FindObjectOfType<BaseWarningUI>()!;
        var hq = PlayerHq(world);
        Assert.True(run.RunUntil(() => alarm.EnemiesNear, 150f), "no enemy squad came near the base");
        Assert.True((alarm.ThreatPosition - hq.Transform.Position).Flat().Length() <= alarm.alarmRadius);
        run.Run(0.05f);
        Assert.True(ui.IsShown);

        Assert.Equal(1, alarm.LaunchedSquads);
        // A commander still gathering its squad has not got bUnitsSetted, so this filter leaves
        // only the squad that was sent out.
        var defenders = world.FindObjectsOfType<Commander>().Where(c => c.bIsPlayerUnit && c.bUnitsSetted && c.GameObject.ActiveSelf).ToList();
        var defender = Assert.Single(defenders);
        Assert.True(defender.GetAliveUnitCount() >= alarm.minWaitingSquadUnits);
        // Both states are accepted, because the squad may already have run into the enemy and gone
        // from defending to attacking.
        Assert.True(defender.IsDefending || defender.commenderState == ECommenderStates.ECS_Attack);
        // A fresh commander waits at the gathering area for the next squad.
        var spawner = world.FindObjectsOfType<CommanderSpawner>().Single(s => s.bIsPlayerUnit);
        Assert.NotSame(defender, spawner.CurrentCommander);

        // An inactive commander also ends the wait, so a squad that is lost before the attack
        // state is seen does not count as a failure.
        Assert.True(run.RunUntil(() => defender.commenderState == ECommenderStates.ECS_Attack || !defender.GameObject.ActiveSelf, 30f),
            $"the defenders never met the enemy: {defender.commenderState} at {defender.Transform.Position}, threat at {alarm.ThreatPosition}");
        // However long the siege lasts, no second squad is sent.
        run.RunUntil(() => GameManager.instance!.IsGameOver, 120f);
        Assert.Equal(1, alarm.LaunchedSquads);
    }

    [Fact]
    public void A_squad_marching_near_home_turns_back_when_an_enemy_squad_reaches_the_base()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        var world = run.World;
        var alarm = BaseAlarm.Current!;
        var home = PlayerHq(world).Transform.Position;
        Commander? near = null, enemy = null;
        // Both variables are assigned anew on each check, so the pair left at the end was found at
        // the same moment. The 10 units taken off recallRadius keep the squad from marching out of
        // reach before the alarm sounds: a radius of 60 would accept squads closer than 50.
        Assert.True(run.RunUntil(() =>
        {
            var commanders = world.FindObjectsOfType<Commander>().Where(c => c.GameObject.ActiveSelf && c.bUnitsSetted && c.GetAliveUnitCount() > 0).ToList();
            near = commanders.FirstOrDefault(c => c.bIsPlayerUnit && c.commenderState == ECommenderStates.ECS_MoveToTarget
                                                  && (c.Transform.Position - home).Flat().Length() < alarm.recallRadius - 10f);
            enemy = commanders.FirstOrDefault(c => !c.bIsPlayerUnit && c.commenderState == ECommenderStates.ECS_MoveToTarget);
            return near != null && enemy != null;
        }, 120f), "no player squad marching near home while an enemy one marches");
        Assert.False(alarm.EnemiesNear);

        // The enemy squad turns up beside the headquarters.
        var at = home + new Vector3(18f, 0f, 10f);
        // Agent and transform are both moved so that they agree on the position. The offset (18,
        // 10) puts the enemy about 20.6 units from the headquarters on the ground.
        enemy!.Agent!.Warp(at);
        enemy.Transform.Position = at;
        Assert.True(run.RunUntil(() => alarm.EnemiesNear, 1f));
        run.Run(0.05f);
        Assert.True(near!.IsDefending || near.commenderState == ECommenderStates.ECS_Attack,
            $"{near.commenderState} at {near.Transform.Position}, the enemy at {alarm.ThreatPosition}");
        // Compared only while the squad is still defending, since one that has gone over to attack
        // need not hold the defend point any longer.
        if (near.IsDefending) Assert.Equal(alarm.ThreatPosition.Flat(), near.DefendPoint.Flat());
    }

    [Fact]
    public void A_defending_squad_that_finds_nobody_where_the_enemies_stood_marches_on_its_target()
    {
        run.StartWithBot(new GameOptions { Scene = 3 });
        var world = run.World;
        Commander? marching = null;
        Assert.True(run.RunUntil(() => (marching = world.FindObjectsOfType<Commander>()
            .FirstOrDefault(c => c.bIsPlayerUnit && c.bUnitsSetted && c.commenderState == ECommenderStates.ECS_MoveToTarget)) != null, 120f));
        // Saved first, because Defend replaces the agent's destination, as the check after it
        // shows.
        var marchingTo = marching!.Agent!.Destination;
        var behind = marching.Transform.Position - new Vector3(0f, 0f, 6f);
        marching.Defend(behind);
        Assert.True(marching.IsDefending);
        Assert.Equal(behind, marching.Agent!.Destination);
        // Nothing is placed at the defend point, so arriving there without a fight has to end the
        // defence.
        Assert.True(run.RunUntil(() => !marching.IsDefending, 15f), $"at {marching.Transform.Position}, heading for {behind}");
        Assert.Equal(ECommenderStates.ECS_MoveToTarget, marching.commenderState);
        Assert.True((marchingTo - marching.Agent.Destination).Flat().Length() < 0.01f, $"marching to {marching.Agent.Destination}, was {marchingTo}");
    }
}
