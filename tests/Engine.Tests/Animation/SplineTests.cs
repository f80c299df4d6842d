/*
 * Checks a spline path and the two components that read it, a positioner and a ribbon mesh. The
 * tests build a fresh world, add a path through one helper and compare positions, lengths and
 * projections with values that can be worked out by hand. Percent means a share of the path's
 * length throughout, so a straight path gives exact expectations. The positioner and the clipped
 * ribbon pick up changed fields during a world step, so those tests set fields, step, and only
 * then assert.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Animation;

public class SplineTests
{
    /// <summary>
    /// Fills the fields directly instead of calling SetPoints, before anything has asked the path
    /// for a result. Passing no points gives an empty array, not null, which the degenerate case
    /// relies on.
    /// </summary>
    static SplinePath Path(World world, bool closed, params Vector3[] points)
    {
        var go = world.CreateObject("road");
        var path = go.AddComponent<SplinePath>();
        path.points = points;
        path.closed = closed;
        return path;
    }

    static readonly Vector3[] Wiggle = { new(0, 0, 0), new(4, 0, 6), new(-3, 1, 12), new(2, 0, 20), new(8, 0, 22) };

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 0.13f)]
    [InlineData(false, 0.37f)]
    [InlineData(false, 0.5f)]
    [InlineData(false, 0.81f)]
    [InlineData(false, 1f)]
    [InlineData(true, 0.05f)]
    [InlineData(true, 0.62f)]
    public void A_point_on_the_path_projects_back_to_its_own_fraction_even_when_the_path_is_moved(bool closed, float percent)
    {
        var world = TestWorld.Create();
        var path = Path(world, closed, Wiggle);
        path.Transform.Position = new Vector3(100, 5, -40);
        path.Transform.Rotation = MathEx.Euler(0, 35, 0);

        path.Evaluate(percent, out var point, out var tangent);
        Assert.Equal(percent, path.Project(point), 3);

        // A point beside the path (across its direction) projects to the same place.
        var side = Vector3.Cross(Vector3.UnitY, tangent).Normalized();
        // The cross product with the up axis is horizontal and at right angles to the path, so a
        // shift of 0.3 along it leaves the nearest path point about where it was. The tolerance is
        // looser here, two decimals instead of three.
        if (percent is > 0f and < 1f) Assert.Equal(percent, path.Project(point + side * 0.3f), 2);
    }

    [Fact]
    public void Percent_is_a_share_of_length_and_the_path_passes_through_its_points()
    {
        var world = TestWorld.Create();
        var straight = Path(world, false, new(0, 0, 0), new(0, 0, 1), new(0, 0, 5), new(0, 0, 10));
        Assert.Equal(10f, straight.Length, 2);
        Assert.Equal(5f, straight.EvaluatePosition(0.5f).Z, 2); // uneven point spacing does not matter
        Assert.Equal(Vector3.UnitZ, straight.EvaluateTangent(0.3f));

        var wiggle = Path(world, false, Wiggle);
        // Equal steps of percent cover equal arcs (each arc measured by fine chords).
        var arcs = new float[10];
        for (var i = 0; i < arcs.Length; i++)
            for (var j = 0; j < 50; j++)
                arcs[i] += Vector3.Distance(wiggle.EvaluatePosition((i + j / 50f) / 10f), wiggle.EvaluatePosition((i + (j + 1) / 50f) / 10f));
        Assert.InRange(arcs.Max() / arcs.Min(), 1f, 1.01f);
        Assert.Equal(wiggle.Length, arcs.Sum(), 1);
        foreach (var p in Wiggle)
            Assert.True(Vector3.Distance(p, wiggle.EvaluatePosition(wiggle.Project(p))) < 1e-3f, $"passes through {p}");

        var loop = Path(world, true, new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        Assert.True(Vector3.Distance(loop.EvaluatePosition(0f), loop.EvaluatePosition(1f)) < 1e-4f, "a closed path ends where it starts");
        Assert.True(Vector3.Distance(loop.EvaluatePosition(0.1f), loop.EvaluatePosition(1.1f)) < 1e-4f, "and wraps");
    }

    [Fact]
    public void Degenerate_paths_answer_without_throwing()
    {
        var world = TestWorld.Create();
        var empty = Path(world, false);
        empty.Transform.Position = new Vector3(1, 2, 3);
        // With no points there is nothing to interpolate, so the path answers with its own
        // object's position, and projecting onto it gives 0.
        Assert.Equal(new Vector3(1, 2, 3), empty.EvaluatePosition(0.5f));
        Assert.Equal(0f, empty.Project(Vector3.One));
        var single = Path(world, true, new Vector3(4, 0, 0));
        Assert.Equal(new Vector3(4, 0, 0), single.EvaluatePosition(0.7f));
        Assert.Equal(0f, single.Project(Vector3.Zero));
        Assert.Equal(0f, single.Length);
    }

    [Fact]
    public void Edited_points_take_effect_after_mark_dirty_or_replacement()
    {
        var world = TestWorld.Create();
        var path = Path(world, false, new(0, 0, 0), new(0, 0, 10));
        Assert.Equal(10f, path.Length, 3);
        // Writing an array element does not pass through the component, so the path has to be told
        // with MarkDirty before its length is asked for again. SetPoints below needs no such call.
        path.points[1] = new Vector3(0, 0, 20);
        path.MarkDirty();
        Assert.Equal(20f, path.Length, 3);
        path.SetPoints(new[] { Vector3.Zero, new Vector3(3, 0, 0), new Vector3(3, 0, 4) });
        // The lower bound 5 is the straight distance from the first point to the last (a 3-4-5
        // triangle), which no curve through both can undercut.
        Assert.InRange(path.Length, 5f, 7.5f); // a rounded corner from (3, 0, 0): about the 7 of the polyline
    }

    [Fact]
    public void A_positioner_sits_at_its_percent_facing_along_the_path()
    {
        var world = TestWorld.Create();
        var path = Path(world, false, new(0, 0, 0), new(10, 0, 0));
        var flag = world.CreateObject("flag").AddComponent<SplinePositioner>();
        flag.spline = path;
        flag.percent = 0.25f;
        world.Step(0.02f);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0, 0), flag.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Dot(flag.Transform.Forward, Vector3.UnitX) > 0.999f);

        var tweens = world.Tweens();
        // The tween lasts exactly one step of 0.25. If the positioner were placed before the tween
        // wrote percent, the flag would still stand at 2.5 after that step instead of at 10.
        tweens.To(() => flag.percent, v => flag.percent = v, 1f, 0.25f, link: flag).SetEase(Ease.Linear);
        world.Step(0.25f); // the tween and the placement land in the same frame
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), flag.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_ribbon_clips_its_visible_share_without_rebuilding_vertices()
    {
        var world = TestWorld.Create();
        var path = Path(world, false, new(0, 0, 0), new(0, 0, 10));
        var ribbon = path.GameObject.AddComponent<SplineMesh>();
        ribbon.spline = path;
        ribbon.segments = 10;
        ribbon.width = 2f;
        world.Step(0.02f);

        var mesh = ribbon.Mesh;
        var vertices = mesh.Vertices;
        // Ten segments have 11 cross sections of two vertices, left then right, hence 22. Each
        // segment is two triangles, hence 10 * 6 = 60 indices. Width 2 puts the edges at -1 and 1.
        Assert.Equal(22, vertices.Length);
        Assert.Equal(60, mesh.IndexCount);
        Assert.Equal(new Vector3(-1, 0.01f, 0), vertices[0]);
        Assert.Equal(new Vector3(1, 0.01f, 10), vertices[21]);
        var version = mesh.Version;

        // 0.45 of 10 segments is 4.5, and the end goes up to 5, so 5 * 6 = 30 indices remain.
        ribbon.clipTo = 0.45f; // rounds out to 5 segments
        world.Step(0.02f);
        Assert.Equal(30, mesh.IndexCount);
        Assert.Equal(version, mesh.Version); // only the count changed
        Assert.Same(vertices, mesh.Vertices);

        // The start falls on segment 3 and the end stays at 5, leaving 2 segments and 12 indices.
        // With two vertices per cross section, segment 3 begins at vertex 6.
        ribbon.clipFrom = 0.3f;
        world.Step(0.02f);
        Assert.Equal((3, 2), (ribbon.FirstVisibleSegment, ribbon.VisibleSegments));
        Assert.Equal(12, mesh.IndexCount);
        Assert.Equal(6, mesh.Indices[0]); // the drawn part starts at segment 3's left edge
        Assert.Same(vertices, mesh.Vertices);

        ribbon.clipFrom = ribbon.clipTo = 0.5f;
        world.Step(0.02f);
        Assert.Equal(0, mesh.IndexCount);
        var queue = new RenderQueue();
        ribbon.Collect(queue);
        Assert.Empty(queue.Meshes);

        ribbon.clipFrom = 0f;
        ribbon.clipTo = 1f;
        world.Step(0.02f);
        // The same queue is used again; the single entry expected below also depends on the empty
        // ribbon having added nothing to it.
        ribbon.Collect(queue);
        Assert.Equal(60, mesh.IndexCount);
        Assert.Equal(path.Transform.LocalToWorld, Assert.Single(queue.Meshes).World);
    }

    [Fact]
    public void Each_ribbon_quad_faces_up()
    {
        var world = TestWorld.Create();
        var path = Path(world, false, new(0, 0, 0), new(5, 0, 5), new(0, 0, 10));
        var ribbon = path.GameObject.AddComponent<SplineMesh>();
        ribbon.spline = path;
        ribbon.Refresh();
        var m = ribbon.Mesh;
        // Three indices make a triangle. An upward normal from the edge cross product means the
        // corners run counterclockwise seen from above, and this has to hold round the bend too.
        for (var i = 0; i < m.IndexCount; i += 3)
        {
            var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {i / 3} faces down");
        }
    }
}
