namespace Game.Tests.progression;

/// <summary>The first level's cards, offer tables and aircraft catalogue as authored in content.</summary>
public sealed class CardContentTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void Every_type_level_offers_three_real_cards_at_every_player_level_a_level_can_reach()
    {
        run.Start(new GameOptions { Scene = 3 });
        run.Run(0.1f);
        var manager = InGameChoiceManager.instance!;
        Assert.True(manager.IsReady);
        Assert.All(manager.UpgradeCards, c => Assert.True(c.IsReal, c.GetType().Name + " has no card asset"));
        var offer = new UpgradeCardBase?[3];
        for (var typeLevel = 1; typeLevel <= AircraftUpgradeHelper.maxAircraftLevel; typeLevel++)
        {
            var table = manager.aircraftLevelUpChoicesList.Last(e => e.aircraftType == typeLevel).levelUpChoiceSO!;
            var levels = table.levelUpChoices.Select(r => r.level).ToHashSet();
            // Level 40 needs over 60 000 experience: far beyond what one level's spoils give.
            for (var level = 2; level <= 40; level++)
            {
                Assert.Contains(level, levels);
                var row = table.levelUpChoices.Single(r => r.level == level);
                Assert.Equal(3, row.choices.Take(3).Count(c => c is > ELevelUpChoice.ELUC_NONE and <= ELevelUpChoice.ELUC_UAV_Healer));
                Assert.Equal(3, row.choices.Distinct().Count());
            }
        }
        Assert.Equal(3, manager.Offer(2, offer));
    }

    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void Both_kinds_are_assembled_from_their_type_data_and_the_embarked_record(EAircraftType kind)
    {
        LevelAircraftChoice.Override = kind;
        try
        {
            run.Start(new GameOptions { Scene = 3 });
            run.Run(0.2f);
            var aircraft = GameManager.instance!.PlayerAircraft!;
            var data = aircraft.GetComponent<AircraftDataManager>()!;
            Assert.Equal(5, data.aircraftDataList.Length);
            Assert.Equal(kind, data.TypeData!.aircraftType);
            Assert.Equal(1, data.TypeData.typeLevel);
            Assert.Equal(2, data.AircraftWeapons.Count);
            Assert.Equal(data.TypeData.health, aircraft.HealthComp!.MaxHealth);
            Assert.Equal(2, data.MissileSpawnParent!.Transform.ChildCount);
            Assert.Equal(2, aircraft.GetComponent<AircraftWeaponFireController>()!.EquipedWeapons.Count);
        }
        finally
        {
            LevelAircraftChoice.Override = null;
        }
    }
}
