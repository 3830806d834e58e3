using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;
using Vector2 = System.Numerics.Vector2;

namespace Swishmark.Engine.Window;

/// <summary>
/// Draws a line renderer as one smooth band of the width it asks for: a triangle strip along its points, mitred at
/// the joints (so segments neither overlap nor leave gaps), with a one-pixel feather on both edges for a clean,
/// antialiased border; a dashed line is the same band cut into dashes along its length. Vertex arrays are kept
/// and grown, not made anew each frame.
/// </summary>
internal sealed class LineMesh
{
    private float feather = 1f;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private VertexPositionColor[] vertices = new VertexPositionColor[256];
    private short[] indices = new short[384];
    private Vector2[] screen = new Vector2[64];
    private float[] along = new float[64];
    private int vertexCount;
    private int indexCount;

    public LineMesh(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
    }

    public void Draw(Camera2D camera, LineRenderer line)
    {
        var n = line.PositionCount;
        if (n < 2) return;
        EnsurePoints(n);
        for (var i = 0; i < n; i++)
        {
            var p = line.Points[i];
            screen[i] = camera.WorldToScreen(new Vector2(p.X, p.Y));
            along[i] = i == 0 ? 0 : along[i - 1] + Vector2.Distance(screen[i - 1], screen[i]);
        }
        var total = along[n - 1];
        if (total <= 0.01f) return;
        var width = MathF.Max(2, line.Width / camera.UnitsPerPixel);
        // The feather stays one pixel of the target, however large the virtual screen is drawn.
        feather = camera.Scene.Services.ScreenSize.Y / MathF.Max(1, device.Viewport.Height);
        vertexCount = indexCount = 0;
        if (line.Dashed)
        {
            // Dashes twice as long as the line is wide, with a gap as wide as the line.
            var dash = width * 2f;
            var gap = width * 1.1f;
            for (var from = 0f; from < total; from += dash + gap)
                AddBand(line, n, from, MathF.Min(total, from + dash), total, width);
        }
        else
        {
            AddBand(line, n, 0, total, total, width);
        }
        if (indexCount == 0) return;
        // Points are in virtual screen pixels; the projection maps that screen onto whatever target is bound.
        var size = camera.Scene.Services.ScreenSize;
        effect.World = XMatrix.Identity;
        effect.View = XMatrix.Identity;
        effect.Projection = XMatrix.CreateOrthographicOffCenter(0, size.X, size.Y, 0, 0, 1);
        device.BlendState = BlendState.AlphaBlend;
        device.RasterizerState = RasterizerState.CullNone;
        device.DepthStencilState = DepthStencilState.None;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, vertexCount, indices, 0, indexCount / 3);
        }
    }

    /// <summary>The part of the line between two distances along it, as a feathered strip.</summary>
    private void AddBand(LineRenderer line, int n, float from, float to, float total, float width)
    {
        if (to - from < 0.5f) return;
        var first = true;
        for (var i = 0; i < n; i++)
        {
            // The band's sections: where it starts, every line point inside it, and where it ends.
            if (i + 1 < n && along[i] <= from && along[i + 1] > from)
            {
                AddSection(line, At(i, from), Direction(i), from, total, width, first);
                first = false;
            }
            else if (along[i] > from && along[i] < to)
            {
                AddSection(line, screen[i], JointDirection(i, n), along[i], total, width, first);
                first = false;
            }
            if (i + 1 < n && along[i] < to && along[i + 1] >= to)
            {
                AddSection(line, At(i, to), Direction(i), to, total, width, first);
                return;
            }
        }
    }

    private Vector2 At(int segment, float distance)
    {
        var length = along[segment + 1] - along[segment];
        var t = length <= 0 ? 0 : (distance - along[segment]) / length;
        return Vector2.Lerp(screen[segment], screen[segment + 1], t);
    }

    private Vector2 Direction(int segment)
    {
        var d = screen[segment + 1] - screen[segment];
        return d.LengthSquared() < 1e-6f ? Vector2.UnitX : Vector2.Normalize(d);
    }

    /// <summary>The average direction of the two segments at a point: its cross-section bisects the joint.</summary>
    private Vector2 JointDirection(int i, int n)
    {
        if (i == 0) return Direction(0);
        if (i == n - 1) return Direction(n - 2);
        var d = Direction(i - 1) + Direction(i);
        return d.LengthSquared() < 1e-6f ? Direction(i) : Vector2.Normalize(d);
    }

    /// <summary>One cross-section: four vertices (feather, edge, edge, feather) joined to the previous section.</summary>
    private void AddSection(LineRenderer line, Vector2 at, Vector2 direction, float distance, float total, float width, bool first)
    {
        EnsureRoom(4, 18);
        var normal = new Vector2(-direction.Y, direction.X);
        var color = Color.Lerp(line.StartColor, line.EndColor, distance / total);
        var solid = SceneRenderer.ToX(color);
        var clear = XColor.Transparent;
        var half = width / 2;
        var b = vertexCount;
        vertices[b] = Vertex(at + normal * (half + feather), clear);
        vertices[b + 1] = Vertex(at + normal * (half - feather * 0.5f), solid);
        vertices[b + 2] = Vertex(at - normal * (half - feather * 0.5f), solid);
        vertices[b + 3] = Vertex(at - normal * (half + feather), clear);
        vertexCount += 4;
        if (first) return;
        var a = b - 4;
        for (var k = 0; k < 3; k++)
        {
            indices[indexCount++] = (short)(a + k);
            indices[indexCount++] = (short)(b + k);
            indices[indexCount++] = (short)(a + k + 1);
            indices[indexCount++] = (short)(a + k + 1);
            indices[indexCount++] = (short)(b + k);
            indices[indexCount++] = (short)(b + k + 1);
        }
    }

    private static VertexPositionColor Vertex(Vector2 p, XColor c) => new(new XVector3(p.X, p.Y, 0), c);

    private void EnsurePoints(int n)
    {
        if (screen.Length >= n) return;
        Array.Resize(ref screen, n * 2);
        Array.Resize(ref along, n * 2);
    }

    private void EnsureRoom(int moreVertices, int moreIndices)
    {
        if (vertexCount + moreVertices > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (indexCount + moreIndices > indices.Length) Array.Resize(ref indices, indices.Length * 2);
    }
}
