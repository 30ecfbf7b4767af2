using System.Numerics;
using Twinblade.Engine;

namespace Twinblade.Engine.Tests.Scene;

public class TransformTests
{
    public static TheoryData<string> Moves => new() { "parent moves", "parent turns", "parent grows", "grandparent moves", "grandparent turns" };

    /// <summary>
    /// A child placed at a world point lands there however its parents moved since the last placing: the
    /// parent's inverse is remembered between placings and must follow every change above the child.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_world_position_lands_where_asked_after_the_parents_move(string move)
    {
        var world = new World();
        var grandparent = world.CreateObject("Grandparent").Transform;
        var parent = world.CreateObject("Parent").Transform;
        var child = world.CreateObject("Child").Transform;
        parent.SetParent(grandparent);
        child.SetParent(parent);
        grandparent.Position = new Vector3(1, 2, 3);
        parent.LocalPosition = new Vector3(-4, 0, 2);
        parent.LocalRotation = Transform.Euler(0, 30, 0);

        var first = new Vector3(5, 1, -2);
        child.Position = first;
        AssertNear(first, child.Position);
        AssertNear(new Vector3(7, -1, 4), child.InverseTransformPoint(child.TransformPoint(new Vector3(7, -1, 4))));

        switch (move)
        {
            case "parent moves": parent.LocalPosition += new Vector3(3, 0, -1); break;
            case "parent turns": parent.LocalRotation = Transform.Euler(10, 120, 0); break;
            case "parent grows": parent.LocalScale = new Vector3(2, 0.5f, 3); break;
            case "grandparent moves": grandparent.Position += new Vector3(0, 6, 0); break;
            case "grandparent turns": grandparent.Rotation = Transform.Euler(0, -75, 20); break;
        }
        var second = new Vector3(-3, 4, 8);
        child.Position = second;
        AssertNear(second, child.Position);
        // The parent's own inverse, asked for directly, follows too.
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(second));
    }

    private static void AssertNear(Vector3 want, Vector3 got) =>
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{got} instead of {want}");
}
