using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Tests.Engine;

/// <summary>
/// World placements are kept between reads; after any change above an object, what it reports must equal
/// what a fresh copy of the same tree (never read before) works out.
/// </summary>
public class TransformTests
{
    private sealed record Tree(GameObject Top, GameObject Middle, GameObject Leaf, GameObject Other);

    private static Tree Build(Scene scene)
    {
        var top = scene.CreateObject("top");
        var middle = scene.CreateObject("middle");
        var leaf = scene.CreateObject("leaf");
        var other = scene.CreateObject("other");
        middle.SetParent(top);
        leaf.SetParent(middle);
        top.Transform.LocalPosition = new Vector3(2, 1, 0);
        middle.Transform.LocalPosition = new Vector3(1, 0, 0);
        middle.Transform.LocalRotation = 30;
        leaf.Transform.LocalPosition = new Vector3(0, 2, 0);
        other.Transform.LocalPosition = new Vector3(-3, 4, 0);
        other.Transform.LocalRotation = 90;
        return new Tree(top, middle, leaf, other);
    }

    public static TheoryData<string> Changes => new() { "top moved", "top turned", "top mirrored", "middle scaled", "leaf moved", "reparented", "reparented keeping place", "detached" };

    private static void Apply(string change, Tree t)
    {
        switch (change)
        {
            case "top moved": t.Top.Transform.Position = new Vector3(5, -2, 0); break;
            case "top turned": t.Top.Transform.Rotate(45); break;
            case "top mirrored": t.Top.Transform.LocalScale = new Vector2(-1, 1); break;
            case "middle scaled": t.Middle.Transform.LocalScale = new Vector2(2, 0.5f); break;
            case "leaf moved": t.Leaf.Transform.LocalPosition = new Vector3(1, 1, 0); break;
            case "reparented": t.Middle.SetParent(t.Other); break;
            case "reparented keeping place": t.Middle.SetParent(t.Other, keepWorldPosition: true); break;
            case "detached": t.Middle.SetParent(null); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_an_object_reaches_its_world_placement_and_version(string change)
    {
        var read = Build(new Scene("read", 0, new GameServices()));
        // Read everything first, so every placement is kept.
        var before = (read.Leaf.Transform.Position, read.Leaf.Transform.Rotation, read.Leaf.Transform.Scale, read.Leaf.Transform.Version);
        _ = (read.Middle.Transform.Position, read.Middle.Transform.Rotation, read.Middle.Transform.Scale);
        Apply(change, read);

        var fresh = Build(new Scene("fresh", 0, new GameServices()));
        Apply(change, fresh);

        Assert.Equal(fresh.Leaf.Transform.Position, read.Leaf.Transform.Position);
        Assert.Equal(fresh.Leaf.Transform.Rotation, read.Leaf.Transform.Rotation);
        Assert.Equal(fresh.Leaf.Transform.Scale, read.Leaf.Transform.Scale);
        Assert.Equal(fresh.Middle.Transform.Position, read.Middle.Transform.Position);
        Assert.NotEqual(before.Version, read.Leaf.Transform.Version);
        // Keeping its place is the one change that leaves the leaf where it was seen.
        if (change != "reparented keeping place")
            Assert.NotEqual((before.Position, before.Rotation, before.Scale), (read.Leaf.Transform.Position, read.Leaf.Transform.Rotation, read.Leaf.Transform.Scale));
    }

    [Fact]
    public void A_change_elsewhere_leaves_an_objects_version_alone()
    {
        var t = Build(new Scene("s", 0, new GameServices()));
        var version = t.Leaf.Transform.Version;
        t.Other.Transform.Position = new Vector3(9, 9, 0);
        _ = t.Top.Transform.Position;
        Assert.Equal(version, t.Leaf.Transform.Version);
    }
}
