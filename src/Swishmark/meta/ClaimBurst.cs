using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Meta;

/// <summary>
/// The claim effect: a burst of little badges flying out of the claim button and fading. It only moves its
/// own pictures; whoever makes it removes it (0.75 s later).
/// </summary>
public sealed class ClaimBurst : Component
{
    private readonly List<(UiImage Image, Vector2 Direction)> sparks = new();
    private float age;

    public Picture? Picture { get; set; }
    public int Count { get; set; } = 10;
    public float Lifetime { get; set; } = 0.75f;
    public float Distance { get; set; } = 110;

    /// <summary>A template of the effect with <paramref name="picture"/> as its sparks.</summary>
    public static ObjectTemplate Template(string name, Picture picture) => new(name, obj =>
    {
        obj.AddComponent(new UiImage { Stretch = true, Color = Color.Clear });
        obj.AddComponent(new ClaimBurst { Picture = picture });
    });

    protected internal override void Awake()
    {
        for (var i = 0; i < Count; i++)
        {
            var angle = MathF.Tau * i / Count + 0.3f;
            var image = UiBuilder.Image(GameObject, GameObject.Name + " Spark " + i, Picture, Color.White, new Vector2(0.5f, 0.5f),
                Vector2.Zero, new Vector2(34, 34));
            sparks.Add((image, new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }
    }

    protected internal override void Update()
    {
        age += Scene.Clock.UnscaledDeltaTime;
        var t = Math.Clamp(age / Lifetime, 0, 1);
        var eased = 1 - (1 - t) * (1 - t);
        foreach (var (image, direction) in sparks)
        {
            image.Offset = direction * Distance * eased;
            image.Scale = 1.2f - 0.6f * t;
            image.Color = Color.White.WithAlpha(1 - t * t);
        }
    }
}
