using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.forces;

namespace Game.Tests.flags;

/// <summary>
/// A capture flag on open ground, laid out as the level's: a trigger volume with a kinematic body, a
/// mast (first child) with its spline from the foot to 4 units up, and the cloth (the mast's second
/// child) riding it. Commanders come from the forces fixture's template, free-standing and not fighting.
/// </summary>
public class FlagTests : ForcesFixture
{
    static readonly Color Neutral = new(0.5f, 0.5f, 0.5f);
    static readonly Color Ally = new(0f, 0f, 1f);
    static readonly Color Enemy = new(1f, 0f, 0f);

    readonly FlagController flag;
    readonly Transform cloth;
    readonly Transform disc;

    public FlagTests()
    {
        Add("settings", new GeneralSettings { neutralColor = Neutral, allyColor = Ally, enemyColor = Enemy });
        var root = world.CreateObject("Flag");
        root.SetActive(false);
        root.AddComponent(new SphereCollider { isTrigger = true, radius = 2f });
        root.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        var mast = world.CreateObject("Mast", root.Transform);
        var path = mast.AddComponent(new SplinePath { points = new[] { Vector3.Zero, new Vector3(0, 2, 0), new Vector3(0, 4, 0) } });
        world.CreateObject("Pole", mast.Transform);
        var clothObject = world.CreateObject("Cloth", mast.Transform);
        clothObject.AddComponent<MeshRenderer>();
        clothObject.AddComponent(new SplinePositioner { spline = (SplinePath)path, applyRotation = false });
        cloth = clothObject.Transform;
        var ring = world.CreateObject("Progress", root.Transform).AddComponent<MeshRenderer>();
        disc = ring.Transform;
        flag = (FlagController)root.AddComponent(new FlagController { progressDisc = ring });
        root.SetActive(true);
        world.Step(Dt);
    }

    Commander Commander(bool player, Vector3 at, bool withParent = false)
    {
        var go = units.commanderTemplate!.Instantiate(world, at, Quaternion.Identity, withParent ? world.CreateObject("Area").Transform : null);
        var c = go.GetComponent<Commander>()!;
        c.bIsPlayerUnit = player;
        c.DetectionCollider!.Enabled = true;   // a marching commander: its lookout is on
        return c;
    }

    [Fact]
    public void A_player_commander_raises_the_flag_in_20_seconds_to_the_top_and_no_further()
    {
        Assert.Equal(0f, flag.Percent);
        Assert.Equal(Neutral, flag.FlagColor);
        Assert.Equal(0f, cloth.Position.Y, 3);
        Commander(player: true, new Vector3(3, 0, 0));
        Run(10f);
        Assert.Equal(0.5f, flag.Percent, 2);
        Assert.Equal(Ally, flag.FlagColor);
        Assert.Equal(2f, cloth.Position.Y, 1);
        Assert.Equal(0.5f, disc.LocalScale.X, 2);
        Assert.Equal(Ally, disc.GameObject.GetComponent<MeshRenderer>()!.color);
        Run(15f);
        Assert.Equal(1f, flag.Percent);
        Assert.Equal(4f, cloth.Position.Y, 3);
    }

    [Fact]
    public void An_enemy_commander_lowers_it_as_fast_in_the_enemy_colour_and_not_below_the_foot()
    {
        flag.percent = 0.5f;
        Commander(player: false, new Vector3(-3, 0, 0));
        Run(5f);
        Assert.Equal(0.25f, flag.Percent, 2);
        Assert.Equal(Enemy, flag.FlagColor);
        Run(10f);
        Assert.Equal(0f, flag.Percent);
        Assert.Equal(0f, cloth.Position.Y, 3);
    }

    // Who stands at a flag at half mast for 4 s ("far", "fighting" and "waiting" qualify the next
    // commander): the change, and the colour it then shows.
    [Theory]
    [InlineData("", 0f, "neutral")]                          // nobody: it stays, neutral
    [InlineData("far player", 0f, "neutral")]                // lookout short of the volume
    [InlineData("fighting player", 0f, "neutral")]           // a commander in a fight does not count
    [InlineData("waiting player", 0f, "neutral")]            // still parented to its gathering area
    [InlineData("player player", 0.4f, "ally")]              // two add up
    [InlineData("player player enemy", 0.2f, "")]            // contested: the sides cancel out
    public void Only_free_standing_commanders_out_of_a_fight_move_it_and_they_add_up(string who, float change, string colour)
    {
        flag.percent = 0.5f;
        var words = who.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var fighting = new List<Commander>();
        for (var i = 0; i < words.Length; i++)
        {
            var w = words[i];
            if (w is "far" or "fighting" or "waiting") continue;
            var before = i > 0 ? words[i - 1] : "";
            var at = before == "far" ? new Vector3(30, 0, 0) : new Vector3(i % 2 == 0 ? 2 : -2, 0, i);
            var c = Commander(w == "player", at, withParent: before == "waiting");
            if (before == "fighting") fighting.Add(c);
        }
        Run(4f, () => fighting.ForEach(f => f.commenderState = ECommenderStates.ECS_Attack));
        Assert.Equal(0.5f + change, flag.Percent, 2);
        if (colour != "") Assert.Equal(colour == "ally" ? Ally : Neutral, flag.FlagColor);
    }
}
