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
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = world.CreateObject("c");
        child.Transform.Position = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Near(Vector3.One, child.Transform.LossyScale);

        parent.Transform.Position += new Vector3(0, 5, 0);
        Near(new Vector3(1, 7, 3), child.Transform.Position);

        child.Transform.SetParent(null, worldPositionStays: false);
        Assert.Null(child.Transform.Parent);
        Assert.Contains(child, world.AllRoots());
    }

    [Fact]
    public void Forward_follows_rotation_with_z_forward_and_positive_yaw_turning_right()
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").Transform;
        Near(MathEx.Forward, t.Forward);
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
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Theory]
    [InlineData(0, "b,a,c")]
    [InlineData(2, "a,c,b")]
    [InlineData(99, "a,c,b")] // clamped to the end
    [InlineData(-5, "b,a,c")] // clamped to the start
    [InlineData(1, "a,b,c")]
    public void Sibling_index_moves_a_child_or_a_root_within_its_list(int index, string order)
    {
        var world = TestWorld.Create();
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
