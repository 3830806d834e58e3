using System.Collections;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// A read-only view of an object's own list (its components, its children) whose <c>foreach</c> makes no garbage:
/// the frame's code walks these lists every frame, where a boxed enumerator would be an allocation each time.
/// </summary>
public readonly struct ReadOnlyItems<T>(List<T> items) : IReadOnlyList<T>
{
    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    /// <summary>A copy to walk while the list may change.</summary>
    public T[] ToArray() => items.ToArray();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}
