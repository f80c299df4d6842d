/*
 * Starts the real game on scene 3 and checks the authored content through the objects the game
 * builds from it. The tests reach these through static instances such as
 * InGameChoiceManager.instance and GameManager.instance, which are read only after the run has
 * started and played some frames.
 */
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
            // Takes the last entry for the type, since a later entry overrides an earlier one.
            var table = manager.aircraftLevelUpChoicesList.Last(e => e.aircraftType == typeLevel).levelUpChoiceSO!;
            var levels = table.levelUpChoices.Select(r => r.level).ToHashSet();
            // Level 40 needs over 60 000 experience: far beyond what one level's spoils give.
            for (var level = 2; level <= 40; level++)
            {
                Assert.Contains(level, levels);
                // Single also fails if a level has two rows.
                var row = table.levelUpChoices.Single(r => r.level == level);
                Assert.Equal(3, row.choices.Take(3).Count(c => c is > ELevelUpChoice.ELUC_NONE and <= ELevelUpChoice.ELUC_UAV_Healer));
                // Counts over the whole row: with three real cards in the first three places, this
                // rules out a repeat among them and a different fourth choice.
                Assert.Equal(3, row.choices.Distinct().Count());
            }
        }
        Assert.Equal(3, manager.Offer(2, offer));
    }

    [Fact]
    public void A_tap_on_a_card_of_the_first_level_panel_picks_it_and_the_game_goes_on()
    {
        var finger = new Engine.ScriptedInput();
        run.Start(new GameOptions { Scene = 3 }, finger);
        run.Run(0.5f);
        var exp = GameManager.instance!.InGameExpController;
        // Adding a full threshold crosses exactly one level, because the next threshold is higher.
        exp.IncreaseCurrentExp(exp.TotalExp);
        var panel = ChoiceUI.Current!;
        Assert.True(panel.IsShowing);
        // The buttons need a frame of layout before their screen rectangles can be tapped; frames
        // still run although game time stands still.
        run.Run(0.1f); // laid out
        Assert.Equal(0f, run.World.Time.TimeScale);
        var card = panel.OfferedCard(1)!;
        var r = panel.choiceButtons[1].Rect.ScreenRect;
        var bullets = run.World.Content!.GetAsset<BulletSettings>("assets/weapons/AircraftBulletData");
        // Noted before the tap, because the card changes this same settings object. Afterwards the
        // radius must be up by 1 and the damage untouched, so no other card was applied by
        // mistake.
        var damage = bullets.damageAmount;
        var radius = bullets.aoeRadius;
        finger.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        run.Run(0.1f);
        Assert.False(panel.IsShowing);
        Assert.Equal(1f, run.World.Time.TimeScale);
        // Level 2 offers fire rate, blast area, extra gun: the second card widens the blast.
        Assert.Equal("Blast Area", card.CardSO!.cardName);
        Assert.Equal(radius + 1f, bullets.aoeRadius);
        Assert.Equal(damage, bullets.damageAmount);
    }

    /// <summary>
    /// For either kind, the data entry in use must match the chosen kind at type level 1, and the
    /// health and weapons on the aircraft must agree with it.
    /// </summary>
    [Theory]
    [InlineData(EAircraftType.EAT_AirPlane)]
    [InlineData(EAircraftType.EAT_Chopper)]
    public void Both_kinds_are_assembled_from_their_type_data_and_the_embarked_record(EAircraftType kind)
    {
        run.Start(new GameOptions { Scene = 3, Aircraft = kind });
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
}
