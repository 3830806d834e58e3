using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>A polyline through world points; zero points draws nothing.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> points = new();

    public IReadOnlyList<Vector3> Points => points;
    public int PositionCount => points.Count;
    public float Width { get; set; } = 0.08f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Draw every other segment (a dotted guide) instead of a solid line.</summary>
    public bool Dashed { get; set; }

    public int SortingOrder { get; set; } = 50;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        points.Clear();
        points.AddRange(positions);
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
    }

    public void Clear() => points.Clear();
}
