/*
 * Builds the region map, the side road and the won sign by hand in an otherwise empty World, with
 * no content or scene loaded, and checks them at chosen moments. The Make methods assemble the
 * objects each component needs, and RunUntil then steps the world in frames of 0.02 seconds. The
 * time field is shared by the calls within one test, so later calls continue from where the
 * earlier ones stopped.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests.meta;

/// <summary>The overworld's smaller pieces on a bare world: the region map, the side road and the won sign.</summary>
public sealed class OverworldExtrasTests : IDisposable
{
    const float Dt = 0.02f;
    /// <summary>
    /// An exception thrown in a component's callback surfaces here and fails the test, which the
    /// cases with no pieces or no points rely on.
    /// </summary>
    readonly World world = new() { ThrowOnCallbackException = true };
    float time;

    public void Dispose() => world.Shutdown();

    /// <summary>
    /// Takes a moment on the clock, not a duration: after RunUntil(0.5f), RunUntil(1.2f) runs only
    /// the remaining 0.7 seconds, or 35 frames. The small tolerance keeps the rounding of the
    /// summed steps from adding a frame.
    /// </summary>
    void RunUntil(float seconds)
    {
        while (time < seconds - 1e-4f)
        {
            world.RunFrame(Dt);
            world.FinishFrame();
            time += Dt;
        }
    }

    sealed record RegionMap(WorldMapController Map, GameObject Embark, GameObject ComingSoon, GameObject Icon);

    /// <summary>A region map as the scene lays it out: a title, then the pieces, then the marker and the note.</summary>
    RegionMap MakeMap(int pieces, int level)
    {
        var root = world.CreateObject("WorldMap");
        world.CreateObject("Title", root.Transform);
        var parent = world.CreateObject("Pieces", root.Transform);
        for (var i = 0; i < pieces; i++)
        {
            var piece = world.CreateObject("Region" + (i + 1), parent.Transform);
            // Each piece gets its own position, the second one (10, -5), so a marker placed on the
            // wrong piece can be told apart.
            piece.AddComponent<UiRect>().anchoredPosition = new Vector2(10f * i, -5f * i);
            piece.AddComponent<UiImage>();
        }
        var embark = world.CreateObject("Embark");
        var soon = world.CreateObject("ComingSoon");
        // The note and the marker start hidden and the embark button starts shown, so each change
        // from that must be the controller's doing.
        soon.SetActive(false);
        var icon = world.CreateObject("ConflictIcon", root.Transform);
        icon.AddComponent<UiRect>();
        icon.SetActive(false);
        var map = new WorldMapController
        {
            currentLevelSO = new LevelProgress { currentLevel = level },
            embarkButton = embark,
            comingSoonGO = soon,
            conflictIconGO = icon,
            regionInConflictMaterial = UiStyle.Danger,
        };
        // Added last, when the pieces exist and the fields are set, so the controller finds the
        // whole map on its first look.
        root.AddComponent(map);
        return new RegionMap(map, embark, soon, icon);
    }

    // C conquered, X in conflict, D default colour.
    string Colours(WorldMapController map) => string.Concat(Enumerable.Range(0, map.PieceCount).Select(i =>
        map.PieceColor(i) == map.regionConqueredColor ? 'C' : map.PieceColor(i) == map.regionInConflictColor ? 'X' : map.PieceColor(i) == map.defaultRegionColor ? 'D' : '?'));

    /// <summary>
    /// The piece whose number equals the level is in conflict and those before it are conquered:
    /// three pieces at level 2 give CXD. A level below 1 counts as 1. Past the last piece none is
    /// in conflict, so the button and the marker give way to the note.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "XDD", true)]
    [InlineData(3, 2, "CXD", true)]
    [InlineData(3, 3, "CCX", true)]    // the last piece
    [InlineData(3, 4, "CCC", false)]   // past it: every region held, more coming soon
    [InlineData(3, 9, "CCC", false)]
    [InlineData(3, 0, "XDD", true)]    // levels count from 1
    [InlineData(3, -4, "XDD", true)]
    [InlineData(1, 1, "X", true)]
    [InlineData(0, 1, "", false)]      // no pieces: nothing to embark for, no crash
    public void Pieces_take_their_colour_from_the_current_level(int pieces, int level, string colours, bool embark)
    {
        var m = MakeMap(pieces, level);
        RunUntil(Dt);
        Assert.Equal(colours, Colours(m.Map));
        Assert.Equal(embark, m.Embark.ActiveSelf);
        Assert.Equal(!embark, m.ComingSoon.ActiveSelf);
        Assert.Equal(embark, m.Icon.ActiveSelf);
    }

    [Fact]
    public void The_piece_in_conflict_alone_wears_the_conflict_look_and_carries_the_marker()
    {
        var m = MakeMap(3, 2);
        RunUntil(Dt);
        var pieces = m.Map.mapPiecesParent!;
        Assert.Equal(UiStyle.Danger, pieces.GetChild(1).GameObject.GetComponent<UiImage>()!.style);
        Assert.Equal(pieces.GetChild(1).GameObject.GetComponent<UiRect>()!.anchoredPosition, m.Icon.GetComponent<UiRect>()!.anchoredPosition);

        // Shown again a level on, the old conflict piece is plainly conquered.
        m.Map.currentLevelSO!.currentLevel = 3;
        // The update has to reset the pieces it no longer marks as well as dress the new one;
        // otherwise two pieces would wear the conflict look.
        m.Map.UpdateMap();
        Assert.Equal("CCX", Colours(m.Map));
        Assert.Equal(UiStyle.None, pieces.GetChild(1).GameObject.GetComponent<UiImage>()!.style);
        Assert.Equal(UiStyle.Danger, pieces.GetChild(2).GameObject.GetComponent<UiImage>()!.style);
    }

    /// <summary>A straight road (0,0,0) → (10,0,0) → (20,0,0): its second control point lies half-way along.</summary>
    SplineMesh MakeRoad(float clip, int points = 3)
    {
        var road = world.CreateObject("SideRoad");
        // The path sits on the parent and the mesh on the child, and RoadSpline is given neither,
        // so it has to find both itself.
        road.AddComponent(new SplinePath { points = Enumerable.Range(0, points).Select(i => new Vector3(10f * i, 0f, 0f)).ToArray() });
        var drawn = world.CreateObject("Drawn", road.Transform);
        // clipTo is the drawn share of the road. With points at 0, 10 and 20, the second lies at
        // 10 / 20 = 0.5. It is set before RoadSpline is added, because the growth begins from this
        // value.
        var mesh = new SplineMesh { clipTo = clip };
        drawn.AddComponent(mesh);
        drawn.AddComponent<RoadSpline>();
        return mesh;
    }

    /// <summary>
    /// The growth is even over two seconds: from 0.2 to 0.5, one second covers half of the 0.3
    /// between them and gives 0.35. A road that starts beyond the point, at 0.9, shrinks back to
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f)]
    [InlineData(0f, 2f, 0.5f)]
    [InlineData(0f, 5f, 0.5f)]     // stops at the second control point
    [InlineData(0.2f, 1f, 0.35f)]  // from where it stood
    [InlineData(0.9f, 2f, 0.5f)]
    public void The_side_road_grows_to_its_second_point_in_two_seconds(float start, float seconds, float clip)
    {
        var mesh = MakeRoad(start);
        RunUntil(seconds);
        Assert.Equal(clip, mesh.clipTo, 2);
    }

    [Theory]
    [InlineData(1, 0f)]   // a single point is the road's start
    [InlineData(0, 0f)]
    public void A_road_of_fewer_than_two_points_stays_at_its_start(int points, float clip)
    {
        var mesh = MakeRoad(0f, points);
        RunUntil(3f);
        Assert.Equal(clip, mesh.clipTo, 3);
    }

    LevelCompletedImage MakeSign(out UiImage image)
    {
        var go = world.CreateObject("LevelCompleted");
        // Kept inactive while it is put together, so the show starts only when a test activates
        // it, with the image and the rest position already in place.
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(1f, 5f, -2f);
        image = go.AddComponent<UiImage>();
        var sign = new LevelCompletedImage { img = image };
        go.AddComponent(sign);
        return sign;
    }

    /// <summary>
    /// While the sign fades, only a range is checked, so the exact curve is free to change; the
    /// held and the finished phases must be exactly 1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0f, 0.1f)]    // fading in
    [InlineData(0.25f, 0.2f, 0.99f)]
    [InlineData(0.6f, 1f, 1f)]       // held
    [InlineData(1.4f, 1f, 1f)]
    [InlineData(1.75f, 0.01f, 0.8f)] // fading out
    [InlineData(2.1f, 0f, 0f)]
    [InlineData(4f, 0f, 0f)]
    public void The_sign_fades_in_holds_and_fades_out(float at, float min, float max)
    {
        var sign = MakeSign(out _);
        sign.GameObject.SetActive(true);
        RunUntil(at);
        Assert.InRange(sign.Alpha, min, max);
    }

    [Fact]
    public void The_sign_rises_two_units_in_a_second_and_starts_over_from_rest_when_shown_again()
    {
        var sign = MakeSign(out _);
        sign.GameObject.SetActive(true);
        RunUntil(0.5f);
        Assert.InRange(sign.Transform.LocalPosition.Y, 5.1f, 6.9f);
        RunUntil(1.2f);
        Assert.Equal(new Vector3(1f, 7f, -2f), sign.Transform.LocalPosition);

        sign.GameObject.SetActive(false);
        // No frame runs between hiding and showing, so position and alpha must be reset by the
        // activation itself.
        sign.GameObject.SetActive(true);
        Assert.Equal(new Vector3(1f, 5f, -2f), sign.Transform.LocalPosition);
        Assert.Equal(0f, sign.Alpha);
    }

    [Fact]
    public void Hiding_the_sign_stops_it_where_it_is()
    {
        var sign = MakeSign(out var image);
        sign.GameObject.SetActive(true);
        RunUntil(0.3f);
        sign.GameObject.SetActive(false);
        var position = sign.Transform.LocalPosition;
        var alpha = image.color.A;
        // Both targets are checked, the sign and its transform, because a tween left on either
        // would go on changing a hidden object.
        Assert.False(world.Tweens().IsTweening(sign));
        Assert.False(world.Tweens().IsTweening(sign.Transform));
        // Runs well past the 2.1 seconds by which a shown sign has faded out, so a tween still
        // alive would have moved the position or the alpha by now.
        RunUntil(3f);
        Assert.Equal(position, sign.Transform.LocalPosition);
        Assert.Equal(alpha, image.color.A);
    }
}
