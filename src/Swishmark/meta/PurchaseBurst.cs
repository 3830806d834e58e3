using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Meta;

/// <summary>
/// The purchase celebration: sparks of the shop's colours fly out from the middle of its element, spin and
/// fade. Each <see cref="Restart"/> throws them again; when it is hidden is the shop's business.
/// </summary>
public sealed class PurchaseBurst : Component
{
    private readonly List<(UiImage Spark, Vector2 Velocity, Color Tint)> sparks = new();
    private float age;

    public float Seconds { get; set; } = 1.3f;

    public static PurchaseBurst Build(GameObject parent, Picture spark, Color[] tints, int count = 28)
    {
        var root = UiBuilder.Group(parent, "Purchase Effect", new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, stretch: true);
        var burst = root.AddComponent(new PurchaseBurst());
        for (var i = 0; i < count; i++)
        {
            var angle = i * MathF.Tau / count + (i % 3) * 0.21f;
            var speed = 300 + (i * 37 % 5) * 70;
            var tint = tints[i % tints.Length];
            var image = UiBuilder.Image(root, "Spark " + i, spark, tint, new(0.5f, 0.45f), Vector2.Zero, new(22 + i % 4 * 8));
            burst.sparks.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed, tint));
        }
        return burst;
    }

    public void Restart()
    {
        age = 0;
        Apply();
    }

    protected internal override void OnEnable() => Restart();

    protected internal override void Update()
    {
        age += Scene.Clock.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(age / Seconds, 0, 1);
        // Out fast, slowing down, falling a little, and fading over the last half.
        var reach = 1 - (1 - t) * (1 - t);
        foreach (var (spark, velocity, tint) in sparks)
        {
            spark.Offset = velocity * reach * 0.9f + new Vector2(0, 260 * t * t);
            spark.Color = tint.WithAlpha(t < 0.5f ? 1 : 1 - (t - 0.5f) * 2);
            spark.Scale = 1.3f - 0.6f * t;
        }
    }
}
