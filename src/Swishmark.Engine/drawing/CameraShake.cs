using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>
/// Shakes the scene camera: each shake has a magnitude (how far), a roughness (how fast it jitters), and
/// fade-in and fade-out times in seconds. Shakes add up; the offset is smooth noise, not random jumps.
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>World units of offset per unit of magnitude.</summary>
    public const float UnitsPerMagnitude = 0.08f;

    private sealed class Shake
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Age, PhaseX, PhaseY;
    }

    private readonly List<Shake> shakes = new();

    /// <summary>Shakes begun so far.</summary>
    public int ShakeCount { get; private set; }

    public bool IsShaking => shakes.Count > 0;

    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        ShakeCount++;
        shakes.Add(new Shake
        {
            Magnitude = magnitude, Roughness = roughness, FadeIn = MathF.Max(0, fadeInTime), FadeOut = MathF.Max(0.01f, fadeOutTime),
            PhaseX = Scene.Random.Range(0f, 100f), PhaseY = Scene.Random.Range(0f, 100f),
        });
    }

    protected internal override void Update()
    {
        var camera = Scene.Camera;
        if (shakes.Count == 0) { camera.ShakeOffset = Vector2.Zero; return; }
        var dt = Scene.Clock.UnscaledDeltaTime;
        var offset = Vector2.Zero;
        for (var i = shakes.Count - 1; i >= 0; i--)
        {
            var s = shakes[i];
            s.Age += dt;
            float envelope;
            if (s.Age < s.FadeIn) envelope = s.Age / s.FadeIn;
            else
            {
                var t = s.Age - s.FadeIn;
                if (t >= s.FadeOut) { shakes.RemoveAt(i); continue; }
                envelope = 1 - t / s.FadeOut;
            }
            var phase = s.Age * s.Roughness * 6f;
            offset += new Vector2(Noise(s.PhaseX + phase), Noise(s.PhaseY + phase)) * (s.Magnitude * UnitsPerMagnitude * envelope);
        }
        camera.ShakeOffset = offset;
    }

    // Smooth noise in -1..1 from a few incommensurate sines.
    private static float Noise(float x) => (MathF.Sin(x) * 0.5f + MathF.Sin(x * 2.17f + 1.3f) * 0.3f + MathF.Sin(x * 4.73f + 2.9f) * 0.2f);
}
