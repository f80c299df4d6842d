using System.Numerics;

namespace Game.Tests.meta;

/// <summary>The chest panel's chest: entrance, lid and tap shakes over real time.</summary>
public class ChestMotionTests
{
    [Theory]
    [InlineData(0.0, 0f, 0f, false)]     // born at nothing, lid shut
    [InlineData(0.4, 0f, 0f, false)]     // still spinning up
    [InlineData(1.1, 0f, 0f, false)]     // squashed, lid still shut
    [InlineData(1.35, -100f, 0f, true)]  // half way: sparkles show as the stretch begins
    [InlineData(1.55, -200f, 0f, true)]  // lid fully back: the cards come now
    [InlineData(5.0, -200f, 0f, true)]
    public void The_entrance_opens_the_lid_only_after_the_flight(double t, float lid, float rise, bool sparkles)
    {
        var pose = ChestMotion.EntrancePose((float)t);
        Assert.Equal(lid, pose.Lid, 1f);
        if (t > 0.9) Assert.Equal(rise, pose.Rise, 0.01f);
        Assert.Equal(sparkles, pose.Sparkles);
        var motion = new ChestMotion();
        motion.Begin(0);
        Assert.Equal(t >= ChestMotion.EntranceOpenAt, motion.IsOpen(t));
    }

    [Fact]
    public void The_flight_spins_grows_and_rises_then_settles_facing_the_player()
    {
        Assert.Equal(Vector3.Zero, ChestMotion.EntrancePose(0f).Scale);
        var top = ChestMotion.EntrancePose(0.79f);
        Assert.InRange(top.Rise, 95f, 100f);
        Assert.Equal(540f, top.Yaw);
        Assert.Equal(ChestPose.Rest, ChestMotion.EntrancePose(ChestMotion.EntranceLength));
    }

    [Fact]
    public void A_tap_shakes_the_chest_and_a_tap_during_the_shake_starts_it_again_from_rest()
    {
        var m = new ChestMotion();
        m.Begin(0);
        m.Tap(2.0);
        Assert.True(m.Shaking(2.1));
        var hop = m.PoseAt(2.25);
        Assert.Equal(ChestMotion.Height, hop.Rise, 0.01f);
        Assert.Equal(1.5f, hop.Scale.Y, 0.01f);
        Assert.True(m.PoseAt(2.4).Lid > ChestMotion.OpenLid);   // the lid bounces towards −170
        m.Tap(2.3);
        Assert.Equal(ChestPose.Rest, m.PoseAt(2.3));
        Assert.False(m.Shaking(2.3 + ChestMotion.TapLength));
        Assert.Equal(ChestPose.Rest, m.PoseAt(2.3 + ChestMotion.TapLength));
    }
}
