/*
 * Plays small tower-defence levels through TDWaveManager and checks countdowns, kill counts, wave
 * order and the final win or loss. Each test authors its waves and blocks first and adds the
 * manager after them, then steps the world until units appear and kills them through their health.
 * The fixture's events list collects "win" and "lose", so comparing it whole also catches a second
 * or a wrong outcome. Several checks follow a kill with no step between, which requires the
 * manager to react within the damage call itself.
 */
using System.Numerics;
using _Scripts._Behavioral.Overworld;

namespace Game.Tests.waves;

public sealed class WaveManagerTests : WavesFixture
{
    // Three waves, one block each: 1, 2 and 3 soldiers.
    TDWaveManager ThreeWaves(float countdown = 3f)
    {
        // Wave w gets a single row of w + 1 regular cells, so the number of live units tells which
        // wave has arrived.
        for (var w = 0; w < 3; w++)
        {
            var cells = new EUnitType[w + 1];
            Array.Fill(cells, R);
            AddBlock(AddWave(), new Vector3(0f, 0f, 30f), Data(w + 1, 1, cells));
        }
        return AddManager(countdown);
    }

    [Fact]
    public void Waves_come_in_order_after_their_countdowns_and_the_last_kill_wins_at_once()
    {
        var manager = ThreeWaves(countdown: 3f);
        var waveLabels = new List<string>();
        var arrivals = new List<(float time, int units)>();
        void Watch()
        {
            // Only a changed label is recorded, so the list holds the sequence shown and not one
            // entry per step.
            if (waveLabels.Count == 0 || waveLabels[^1] != waveText.Text) waveLabels.Add(waveText.Text);
        }

        world.Step(Dt);
        Watch();
        // From the first countdown on the counters tell of the coming wave: its number, its size.
        Assert.Equal("1 / 3", waveText.Text);
        Assert.Equal("0/1", killText.Text);
        Assert.True(tdPanel.ActiveSelf);
        // The first wave is timed from zero, and each later one from the step after the previous
        // wave's last kill.
        var waveStart = 0f;
        for (var w = 0; w < 3; w++)
        {
            // The countdown shows 3, 2, 1, 0 one second each, so the wave starts 4 s later.
            Assert.True(RunUntil(() => LiveUnits().Count == w + 1, 8f, Watch));
            arrivals.Add((Now - waveStart, LiveUnits().Count));
            Assert.False(CountdownShown);
            Assert.Equal($"0/{w + 1}", killText.Text);
            KillAll();
            world.Step(Dt);
            waveStart = Now;
            // After the last wave there is no coming wave whose size could be shown, so the check
            // is left out for w = 2.
            if (w < 2) Assert.Equal($"0/{w + 2}", killText.Text);
        }

        Assert.Equal(new[] { "1 / 3", "2 / 3", "3 / 3" }, waveLabels);
        Assert.All(arrivals, a => Assert.InRange(a.time, 3.98f, 4.1f));
        Assert.Equal(new[] { "win" }, events);
        Assert.True(manager.bDefenseSuccess);
        // The manager reports -1 when no countdown is running, which keeps that state apart from a
        // countdown standing at 0.
        Assert.Equal(-1, manager.CountdownSeconds);
        Assert.Equal(ELevelStatus.LEVEL_WIN, status.levelStatus);
        Assert.True(manager.GameObject.World.FindObjectOfType<GameManager>()!.IsGameOver);
        Assert.False(tdPanel.ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_every_second_from_thirty_down_to_zero()
    {
        AddBlock(AddWave(), new Vector3(0f, 0f, 30f), Data(1, 1, R));
        AddManager(countdown: 30f);
        var shown = new List<(string text, float at)>();
        // Thirty-one values of a second each need about 31 s, so 40 s leaves room to see the
        // countdown hidden again afterwards.
        Run(40f, () =>
        {
            if (CountdownShown && countdownText.Text != "" && (shown.Count == 0 || shown[^1].text != countdownText.Text)) shown.Add((countdownText.Text, Now));
        });

        // Both ends count: 30 down to 0 is 31 labels, and a skipped or repeated number breaks the
        // equality.
        Assert.Equal(Enumerable.Range(0, 31).Reverse().Select(i => i.ToString()), shown.Select(s => s.text));
        for (var i = 1; i < shown.Count; i++) Assert.InRange(shown[i].at - shown[i - 1].at, 0.98f, 1.02f);
        Assert.False(CountdownShown);
    }

    [Fact]
    public void Deaths_outside_the_running_wave_do_not_count()
    {
        var wave = AddWave();
        AddBlock(wave, new Vector3(0f, 0f, 30f), Data(2, 1, R, R));
        AddBlock(wave, new Vector3(10f, 0f, 30f), Data(2, 1, R, R), player: true);
        AddBlock(AddWave(), new Vector3(0f, 0f, 30f), Data(1, 1, R));
        AddBlock(null, new Vector3(-10f, 0f, 30f), Data(3, 1, R, R, R), managed: false);
        var manager = AddManager(countdown: 3f, betweenBlocks: 0.5f);

        // A stand-alone block spawns at once; its losses during the countdown change nothing.
        Run(0.5f);
        Assert.Equal(3, LiveUnits().Count);
        KillAll();
        Run(0.2f);
        Assert.Equal(0, manager.currentWaveIndex);
        // About 0.7 s have passed and each number stands for a second, so the countdown still
        // shows its first value.
        Assert.Equal(3, manager.CountdownSeconds);

        // In the wave: the player's own block is no part of the target and its losses are not kills.
        Assert.True(RunUntil(() => LiveUnits().Count == 2 && LiveUnits(player: true).Count == 2, 8f));
        // The wave holds two enemy and two player soldiers, and only the enemy pair makes up the
        // total.
        Assert.Equal(2, manager.TotalUnitCountInWave);
        KillAll(player: true);
        Run(0.1f);
        Assert.Equal((0, "0/2"), (manager.currentKilledUnitCount, killText.Text));

        // LiveUnits leaves out the dead, so index 0 after this kill is the other survivor.
        Kill(LiveUnits()[0]);
        Assert.Equal("1/2", killText.Text);
        Kill(LiveUnits()[0]);
        // The second kill completes the wave: within that call the index moves on and the kill
        // count returns to 0 for the next wave.
        Assert.Equal((1, 0), (manager.currentWaveIndex, manager.currentKilledUnitCount));
        Assert.True(CountdownShown);
        Assert.Empty(events);
    }

    [Fact]
    public void A_wave_with_nothing_to_kill_is_cleared_as_it_starts()
    {
        var empty = AddWave();
        // Two ways to have nothing to kill: a grid with only empty cells, and a filled cell in a
        // block whose own unit kind is none.
        AddBlock(empty, new Vector3(0f, 0f, 30f), Data(2, 1, N, N));
        AddBlock(empty, new Vector3(5f, 0f, 30f), Data(1, 1, R), kind: EUnitType.EUT_NONE);
        AddBlock(AddWave(), new Vector3(0f, 0f, 30f), Data(1, 1, R));
        var manager = AddManager(countdown: 2f);

        // A countdown of 2 shows 2, 1 and 0 and so takes 3 s. Reaching index 1 within 4 s means
        // the empty wave didn't wait for a kill.
        Assert.True(RunUntil(() => manager.currentWaveIndex == 1, 4f));
        Assert.True(CountdownShown);
        Assert.Empty(LiveUnits());
        Assert.True(RunUntil(() => LiveUnits().Count == 1, 5f));
        Kill(LiveUnits()[0]);
        Assert.Equal(new[] { "win" }, events);
    }

    [Fact]
    public void A_fighter_block_takes_off_with_its_wave_and_the_wave_ends_only_when_it_falls()
    {
        var air = world.CreateObject("Fighter");
        air.Tag = ConstantContainer.EnemyAircraftTag;
        air.Transform.Position = new Vector3(0f, 9.5f, 30f);
        // The aircraft is switched off before its components are added, so it isn't flying before
        // its block calls for it.
        air.SetActive(false);
        var health = (HealthComponent)air.AddComponent(new HealthComponent { maxHealth = 50f });
        var fighter = (NPCAircraftController)air.AddComponent(new NPCAircraftController());
        AddBlock(AddWave(), new Vector3(0f, 0f, 30f), Data(1, 1, R));
        var second = AddWave();
        AddBlock(second, new Vector3(0f, 0f, 30f), Data(1, 1, R));
        var block = world.CreateObject("FighterBlock", second);
        block.SetActive(false);
        block.AddComponent(new TDWaveAircraft { aircraft = fighter });
        // The block is active in itself, but its wave is still inactive, so it wakes only when the
        // second wave does.
        block.SetActive(true);
        var manager = AddManager(countdown: 2f, betweenBlocks: 0.5f);

        // Grounded through the first wave.
        Assert.True(RunUntil(() => LiveUnits().Count == 1, 5f));
        KillAll();
        Run(1f);
        Assert.False(air.ActiveSelf);

        Assert.True(RunUntil(() => LiveUnits().Count == 1, 5f));
        Assert.True(air.ActiveSelf);
        // The total of 2 is the soldier and the fighter, so the aircraft counts as a unit to kill.
        Assert.Equal((2, "0/2"), (manager.TotalUnitCountInWave, killText.Text));
        KillAll();
        Run(1f);
        // The soldier is dead and a second has passed, yet the fighter still holds the wave open.
        Assert.Empty(events);
        health.DamageHealth(1000f);
        Assert.Equal(new[] { "win" }, events);
    }

    [Fact]
    public void A_level_without_waves_is_won_on_its_first_frame()
    {
        // The wave parent has no children here, so there is no countdown or kill to wait for.
        var manager = AddManager();
        world.Step(Dt);
        Assert.Equal(new[] { "win" }, events);
        Assert.True(manager.bDefenseSuccess);
    }

    [Fact]
    public void The_headquarters_falling_in_the_middle_loses_and_the_waves_stop_without_a_win()
    {
        var manager = ThreeWaves(countdown: 2f);
        Assert.True(RunUntil(() => LiveUnits().Count == 1, 5f));
        KillAll();
        Assert.True(RunUntil(() => LiveUnits().Count == 2, 5f));

        playerHQ.Health!.DamageHealth(1000f);
        // These kills clear the second wave after the headquarters has fallen, which would
        // otherwise bring on the third.
        KillAll();
        // Far longer than the 3 s a countdown of 2 takes, so a third wave would have had time to
        // appear.
        Run(20f);

        Assert.Equal(new[] { "lose" }, events);
        Assert.Equal(ELevelStatus.LEVEL_FAIL, status.levelStatus);
        Assert.False(manager.bDefenseSuccess);
        Assert.Empty(LiveUnits());
        Assert.Equal(-1, manager.CountdownSeconds);
    }
}
