using System.Numerics;

namespace Game.Tests.util;

public class PoissonDiscSamplerTests
{
    public static TheoryData<float, float, float, float, int> Regions => new()
    {
        // radius, width, height, acceptance radius, seed
        { 1f, 20f, 20f, 14.2f, 1 },   // the disc reaches the corners: the whole rectangle
        { 1f, 20f, 20f, 6f, 2 },      // a disc inside the rectangle
        { 0.5f, 9f, 31f, 12f, 3 },    // a tall strip, clipped by its sides
        { 2.5f, 60f, 14f, 40f, 4 },
        { 1f, 7.0710678f, 7.0710678f, 6f, 5 }, // sides a whole number of cells
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Points_keep_their_distance_and_stay_in_the_rectangle_and_the_disc(float radius, float width, float height, float acceptance, int seed)
    {
        var region = new Vector2(width, height);
        for (var s = seed; s < seed + 20; s++)
        {
            var points = PoissonDiscSampler.GeneratePoints(radius, region, 30, s, acceptance);
            Assert.NotEmpty(points);
            var centre = region / 2f;
            foreach (var p in points)
            {
                Assert.InRange(p.X, 0f, width);
                Assert.True(p.X < width && p.Y < height, $"{p} is on the far edge of {region}");
                Assert.InRange(p.Y, 0f, height);
                Assert.True(Vector2.Distance(p, centre) <= acceptance, $"{p} lies outside the acceptance disc");
            }
            Assert.True(MinimumDistance(points) >= radius * 0.9999f, $"seed {s}: two points {MinimumDistance(points)} apart");
        }
    }

    [Theory]
    [MemberData(nameof(Regions))]
    public void Points_cover_the_area_without_gaps_wider_than_twice_the_radius(float radius, float width, float height, float acceptance, int seed)
    {
        var region = new Vector2(width, height);
        var points = PoissonDiscSampler.GeneratePoints(radius, region, 30, seed, acceptance);
        var centre = region / 2f;
        // Growth stops only where no candidate fits, so every spot of the area (kept a radius away from its
        // borders, where candidates can fall outside) has a point within two radii.
        var step = radius / 3f;
        var probes = 0;
        for (var x = radius; x < width - radius; x += step)
            for (var y = radius; y < height - radius; y += step)
            {
                var spot = new Vector2(x, y);
                if (Vector2.Distance(spot, centre) > acceptance - radius) continue;
                probes++;
                var nearest = points.Min(p => Vector2.Distance(p, spot));
                Assert.True(nearest <= 2f * radius, $"{spot} is {nearest} from the nearest point");
            }
        Assert.True(probes > 10, "the area was too small to probe");
    }

    [Fact]
    public void The_same_seed_gives_the_same_points()
    {
        var a = PoissonDiscSampler.GeneratePoints(1f, new Vector2(12f, 12f), 30, 42, 8f);
        var b = PoissonDiscSampler.GeneratePoints(1f, new Vector2(12f, 12f), 30, 42, 8f);
        var c = PoissonDiscSampler.GeneratePoints(1f, new Vector2(12f, 12f), 30, 43, 8f);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(2f, 30, 1.5f)]  // every candidate lies at least a radius from the centre
    [InlineData(1f, 0, 5f)]     // no candidate is ever tried
    public void Some_settings_give_no_points(float radius, int samples, float acceptance) =>
        Assert.Empty(PoissonDiscSampler.GeneratePoints(radius, new Vector2(10f, 10f), samples, 1, acceptance));

    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(-1f, 10f, 10f)]
    [InlineData(float.NaN, 10f, 10f)]
    [InlineData(1f, 0f, 10f)]
    [InlineData(1f, 10f, float.PositiveInfinity)]
    [InlineData(0.0001f, 1000f, 1000f)] // a grid far too fine to hold
    public void A_radius_or_region_that_cannot_be_sampled_is_refused(float radius, float width, float height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PoissonDiscSampler.GeneratePoints(radius, new Vector2(width, height), 30, 1, 5f));

    static float MinimumDistance(List<Vector2> points)
    {
        var min = float.MaxValue;
        for (var i = 0; i < points.Count; i++)
            for (var j = i + 1; j < points.Count; j++)
                min = MathF.Min(min, Vector2.Distance(points[i], points[j]));
        return min;
    }
}
