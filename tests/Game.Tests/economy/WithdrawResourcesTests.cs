/*
 * Checks how WithdrawResources turns the pilot's hammers into levels, one hammer at a time. Each
 * test builds a station in a PadWorld, gives the pilot hammers, starts the withdrawal and steps
 * time. Owner listens to the component's events, records them, and supplies the next level and
 * price when one is bought. The assertions then compare those records with the hammers and cost
 * that are left.
 */
using System.Numerics;
using Engine;
using Game.Tests.weapons;

namespace Game.Tests.economy;

/// <summary>Paying a level hammer by hammer: ticks, the paid callback, no-money, stops and resumes.</summary>
public class WithdrawResourcesTests : IDisposable
{
    PadWorld w = new();

    public void Dispose() => w.Dispose();

    sealed class Owner
    {
        /// <summary>
        /// Each entry is the cost still open after a hammer, so a price of 5 paid in full records
        /// 4, 3, 2, 1, 0.
        /// </summary>
        public readonly List<float> ticks = new();
        public int upgrades, noMoney;
        /// <summary>
        /// Keeps the false calls as well as the true ones, since false signals that a shortage has
        /// ended; noMoney counts only the true ones.
        /// </summary>
        public readonly List<bool> noMoneyCalls = new();
        public WithdrawResources Withdraw = null!;
        public int price = 5;

        public void Attach(WithdrawResources withdraw, int maxLevel = 5)
        {
            Withdraw = withdraw;
            withdraw.InitializeComponent(maxLevel);
            withdraw.CurrentUpgradeCost = price;
            withdraw.withdrawTickEvent += ticks.Add;
            withdraw.noMoneyEvent += b =>
            {
                noMoneyCalls.Add(b);
                if (b) noMoney++;
            };
            // The level and the next price are set here, in the listener. The price is raised
            // before it is assigned, so the first purchase at 5 loads 6.
            withdraw.upgradeEvent += () =>
            {
                upgrades++;
                withdraw.CurrentLevel++;
                withdraw.CurrentUpgradeCost = ++price;
            };
        }
    }

    Owner Station()
    {
        var go = w.World.CreateObject("Station");
        var withdraw = go.Add(new WithdrawResources());
        var owner = new Owner();
        owner.Attach(withdraw);
        w.Step();
        return owner;
    }

    void Start(Owner o) => o.Withdraw.StartWithdrawResources(w.Pilot.GameObject, new Vector3(0, 1, 0));

    [Fact]
    public void Running_dry_reports_no_money_clears_the_metal_and_keeps_what_was_paid_for_the_next_visit()
    {
        var o = Station();
        w.Hammers(3);
        // Gives the manager some metal first, so the zero checked below shows that running dry
        // cleared it.
        w.Gm.IncreaseResource(40f);
        Start(o);
        w.StepSeconds(0.5f);
        Assert.Equal(new[] { 4f, 3f, 2f }, o.ticks);
        Assert.Equal(1, o.noMoney);
        Assert.Equal(0f, w.Gm.GatheredResourceAmount);
        Assert.Equal(0, o.upgrades);
        // Three of five hammers are paid, which leaves 2 open; the second visit must ask for those
        // 2 and not for 5 again.
        Assert.Equal(2f, o.Withdraw.CurrentCost);

        o.Withdraw.StoptWithdrawResources();
        w.Hammers(10);
        Start(o);
        w.StepSeconds(0.5f);
        Assert.Equal(new[] { 4f, 3f, 2f, 1f, 0f }, o.ticks);
        Assert.Equal(1, o.upgrades);
        // Ten new hammers less the 2 still owed.
        Assert.Equal(8, w.Gm.PlayerHammerCnt);
        Assert.Equal(new[] { true, false }, o.noMoneyCalls); // the shortage is over once hammers pay again
    }

    [Fact]
    public void A_paid_level_calls_back_once_loads_the_next_price_and_rests_before_paying_again()
    {
        var o = Station();
        w.Hammers(10);
        Start(o);
        w.StepSeconds(1f);
        Assert.Equal(1, o.upgrades);
        Assert.Equal(5, w.Gm.PlayerHammerCnt);
        Assert.Equal(6f, o.Withdraw.CurrentCost);
        // Eleven seconds after the start the station is still resting; the next 1.2 seconds must
        // carry it past the end of the rest. The 5 hammers left cannot cover the price of 6, so
        // only a falling count is checked.
        w.StepSeconds(10f);
        Assert.Equal(5, w.Gm.PlayerHammerCnt);
        w.StepSeconds(1.2f);
        Assert.True(w.Gm.PlayerHammerCnt < 5, "paying resumes after the rest");
    }

    [Theory]
    [InlineData(0, 5, 1)]  // no coin to show: the hammers are still taken, one by one
    [InlineData(0, 0, 0)]  // no coin and no hammer: nothing is bought
    [InlineData(2, 4, 0)]  // a short coin pool changes nothing either
    public void An_empty_coin_pool_never_makes_a_level_free(int coins, int hammers, int levels)
    {
        // The pool size is fixed when the world is built, so the default world is disposed and
        // replaced; the class's Dispose then releases the new one.
        w.Dispose();
        w = new PadWorld(coinPool: coins);
        var o = Station();
        w.Hammers(hammers);
        Start(o);
        w.StepSeconds(1f);
        Assert.Equal(levels, o.upgrades);
        Assert.Equal(0, w.Gm.PlayerHammerCnt);
        // One tick per hammer, whatever the number of coins: with 2 coins and 4 hammers there are
        // 4 ticks, and 1 of the price of 5 stays open.
        Assert.Equal(hammers, o.ticks.Count);
    }

    [Fact]
    public void Leaving_between_the_last_hammer_and_its_pause_still_buys_the_level_once()
    {
        var o = Station();
        w.Hammers(10);
        Start(o);
        // Stops on the fifth tick, when the price is fully paid but the upgrade callback has not
        // yet come.
        w.RunUntil(() => o.ticks.Count == 5, 2f);
        Assert.Equal(0, o.upgrades);
        // Stopping must complete the paid level at once, with no further step; the second stop
        // must not buy it again.
        o.Withdraw.StoptWithdrawResources();
        Assert.Equal(1, o.upgrades);
        o.Withdraw.StoptWithdrawResources();
        Assert.Equal(1, o.upgrades);
    }

    [Fact]
    public void Starting_twice_pays_one_hammer_per_step()
    {
        var o = Station();
        w.Hammers(10);
        Start(o);
        Start(o);
        // A single step is enough: two payments running side by side would give two ticks here.
        w.Step();
        Assert.Single(o.ticks);
    }

    [Fact]
    public void At_the_top_level_nothing_is_withdrawn_and_no_money_is_not_reported()
    {
        var o = Station();
        o.Withdraw.CurrentLevel = 5;
        // With no hammers a station below the top level would report a shortage, so the silence
        // comes from the level check.
        w.Hammers(0);
        Start(o);
        w.StepSeconds(0.3f);
        Assert.Empty(o.ticks);
        Assert.Equal(0, o.noMoney);
    }

    [Fact]
    public void Coins_fly_and_go_back_to_their_pool()
    {
        var o = Station();
        w.Hammers(3);
        var idle = w.Pool!.IdleCount(EPoolItemType.Hammer);
        Start(o);
        w.StepSeconds(0.1f);
        // All three coins are in flight after 0.1 seconds, so three hammers have been paid by
        // then.
        Assert.Equal(idle - 3, w.Pool.IdleCount(EPoolItemType.Hammer));
        w.StepSeconds(1.5f);
        Assert.Equal(idle, w.Pool.IdleCount(EPoolItemType.Hammer));
    }
}
