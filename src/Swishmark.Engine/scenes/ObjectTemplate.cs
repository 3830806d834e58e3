using System.Numerics;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// A template object authored in code: a name and a builder that makes a fresh copy in a scene. Copies are
/// independent; making one calls the new components' <see cref="Component.Awake"/> at once.
/// </summary>
public sealed class ObjectTemplate(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal GameObject Build(Scene scene, Vector3 position, float rotation, GameObject? parent)
    {
        var obj = scene.CreateObject(Name, parent);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        build(obj);
        return obj;
    }
}
