/*
 * Checks what re-parenting does to an object's position, to its place among the scene roots and to
 * its active state, and that a parent loop is refused.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance with a small tolerance, because a rotation by 90 degrees leaves
    /// rounding errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Re_parenting_keeps_the_world_position_when_asked_and_the_local_one_otherwise()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(3, 14, 0);
        parent.Transform.RotateZ(90);
        var child = scene.CreateObject("child");
        child.Transform.Position = new Vector3(4, 14, 0);

        child.Transform.SetParent(parent.Transform, keepWorldPosition: true);
        Near(new Vector3(4, 14, 0), child.Transform.Position);
        // The child lies (1, 0, 0) from the parent in the world; undoing the parent's 90 degree
        // turn gives (0, -1, 0).
        Near(new Vector3(0, -1, 0), child.Transform.LocalPosition);

        parent.Transform.LocalPosition = new Vector3(5, 10, 0);
        // The local (0, -1, 0) turns back into (1, 0, 0), and added to (5, 10, 0) it gives (6, 10,
        // 0).
        Near(new Vector3(6, 10, 0), child.Transform.Position);

        child.Transform.SetParent(null, keepWorldPosition: true);
        Near(new Vector3(6, 10, 0), child.Transform.Position);
        Assert.Contains(child, scene.Roots);

        var other = scene.CreateObject("other");
        other.Transform.LocalPosition = new Vector3(1, 1, 0);
        other.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        Near(new Vector3(1, 1, 0), other.Transform.LocalPosition);
        // The local (1, 1, 0) turned by 90 degrees is (-1, 1, 0); added to (5, 10, 0) it gives (4,
        // 11, 0).
        Near(new Vector3(4, 11, 0), other.Transform.Position);
        Assert.DoesNotContain(other, scene.Roots);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_children_in_hierarchy_only()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);

        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        child.Transform.SetParent(null);
        // The child's own flag stayed true throughout, so leaving the inactive parent is enough to
        // make it active again.
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        var scene = new Scene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a.Transform);
        // b is already below a, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
