/*
 * Checks the transform hierarchy: world poses through reparenting, cached world values, axis
 * conventions, inherited activity and sibling order. Each test builds a small tree in a fresh
 * world, changes it and reads the results without calling Step, so changes must be visible at
 * once. Positions and scales are compared through Near, which tolerates rounding.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("p");
        // The parent is moved, turned and scaled, so keeping the child's world pose requires its
        // local position, rotation and scale all to compensate.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = world.CreateObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        // Under a parent of scale 2, a world scale of one means the child's local scale became
        // 0.5.
        Near(Vector3.One, child.Transform.LossyScale);

        parent.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), child.Transform.Position);

        // The opposite mode detaches without preserving the world pose, so only the missing parent
        // and the place among the roots are checked.
        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, world.AllRoots());
    }

    public enum FirstRead { Position, Matrix, ChildPosition, ChildMatrix }

    /// <summary>World values are cached per transform; whichever is read first, none may go stale after a change.</summary>
    [Theory]
    [InlineData(FirstRead.Position)]
    [InlineData(FirstRead.Matrix)]
    [InlineData(FirstRead.ChildPosition)]
    [InlineData(FirstRead.ChildMatrix)]
    public void World_values_follow_every_change_whichever_was_read_first(FirstRead first)
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root").Transform;
        var child = world.CreateObject("child", root).Transform;
        child.LocalPosition = new Vector3(0, 0, 2);
        var grandchild = world.CreateObject("grandchild", child).Transform;
        grandchild.LocalPosition = new Vector3(1, 0, 0);

        // Reads one chosen value and discards it, just to fill the caches. It runs before each
        // change, so every change meets values that were already computed and must be invalidated,
        // including those of descendants.
        void Read()
        {
            _ = first switch
            {
                FirstRead.Position => root.Position,
                FirstRead.Matrix => root.LocalToWorld.Translation,
                FirstRead.ChildPosition => grandchild.Position,
                _ => grandchild.LocalToWorld.Translation,
            };
        }

        Read();
        root.Position = new Vector3(10, 0, 0);
        Read();
        root.Rotation = MathEx.Euler(0, 90, 0);
        Read();
        root.LocalScale = new Vector3(2);
        Read();

        // System.Numerics multiplies row vectors from the left, so the product applies scale
        // first, then rotation, then translation.
        var expectedRoot = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        Near(new Vector3(10, 0, 0), root.Position);
        Near(expectedRoot.Translation, root.LocalToWorld.Translation);
        // TransformDirection rotates without scaling, so its result is doubled to match the scaled
        // axis.
        Near(Vector3.Transform(Vector3.UnitX, expectedRoot) - expectedRoot.Translation, root.TransformDirection(Vector3.UnitX) * 2);
        // The local offsets add up to (1, 0, 2). Scaling gives (2, 0, 4), the quarter turn about Y
        // gives (4, 0, -2), and the translation gives (14, 0, -2).
        var expectedGrandchild = Vector3.Transform(new Vector3(1, 0, 2), expectedRoot);
        Near(expectedGrandchild, grandchild.Position);
        Near(expectedGrandchild, grandchild.LocalToWorld.Translation);
        Near(expectedGrandchild, root.TransformPoint(new Vector3(1, 0, 2)));
        Near(new Vector3(2), grandchild.LossyScale);

        // Out from under its parent and back to the root's space: both paths give the same pose.
        grandchild.SetParent(null);
        Near(expectedGrandchild, grandchild.Position);
        Near(expectedGrandchild, grandchild.LocalToWorld.Translation);
        grandchild.SetParent(root);
        // Moving the root back to the origin must carry the reattached grandchild from (14, 0, -2)
        // to (4, 0, -2).
        root.Position = Vector3.Zero;
        Near(expectedGrandchild - new Vector3(10, 0, 0), grandchild.Position);
        Near(expectedGrandchild - new Vector3(10, 0, 0), grandchild.LocalToWorld.Translation);
    }

    [Fact]
    public void Forward_follows_rotation_with_z_forward_and_positive_yaw_turning_right()
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").Transform;
        Near(MathEx.Forward, t.Forward);
        // A yaw of +90 degrees carries forward, +Z, onto right, +X.
        t.Rotation = MathEx.Euler(0, 90, 0);
        Near(MathEx.Right, t.Forward);
        t.LookAt(t.Position); // looking at itself keeps the rotation
        Near(MathEx.Right, t.Forward);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_hierarchy_but_not_self()
    {
        var world = TestWorld.Create();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent.Transform);
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(child.Transform, parent.Transform.GetChild(0));
        // Parenting an object to its own child would form a cycle, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>
    /// The index is the position in the finished list: moving b to 2 takes it out, leaving a,c, and
    /// puts it back last.
    /// </summary>
    [Theory]
    [InlineData(0, "b,a,c")]
    [InlineData(2, "a,c,b")]
    [InlineData(99, "a,c,b")] // clamped to the end
    [InlineData(-5, "b,a,c")] // clamped to the start
    [InlineData(1, "a,b,c")]
    public void Sibling_index_moves_a_child_or_a_root_within_its_list(int index, string order)
    {
        var world = TestWorld.Create();
        // Created before the parent, so it starts as root 0. Moving the parent first pushes it to
        // 1, and moving the parent last brings it back to 0.
        var other = world.CreateObject("other root");
        var parent = world.CreateObject("p");
        foreach (var n in new[] { "a", "b", "c" }) world.CreateObject(n, parent.Transform);
        var b = parent.Transform.GetChild(1);
        b.SetSiblingIndex(index);
        Assert.Equal(order, string.Join(",", parent.Transform.Children.Select(t => t.GameObject.Name)));
        Assert.Equal(order.Split(',').ToList().IndexOf("b"), b.GetSiblingIndex());

        parent.Transform.SetAsFirstSibling();
        Assert.Equal(0, parent.Transform.GetSiblingIndex());
        Assert.Equal(1, other.Transform.GetSiblingIndex());
        parent.Transform.SetAsLastSibling();
        Assert.Equal(0, other.Transform.GetSiblingIndex());
    }
}
