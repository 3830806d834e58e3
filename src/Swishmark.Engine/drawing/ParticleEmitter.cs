using System.Numerics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>
/// Emits particles around its object: <see cref="RateOverTime"/> a second while playing, plus an optional
/// burst when it starts. The rules only set the rate and play or stop it; the particles themselves live in
/// the renderer, so a headless run spends nothing on them.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float RateOverTime { get; set; } = 10f;
    public int Burst { get; set; }
    public bool PlayOnStart { get; set; }
    public bool IsPlaying { get; private set; }

    /// <summary>Counts every play, so a renderer can tell a restarted burst from a running one.</summary>
    public int PlayCount { get; private set; }

    public Picture? Picture { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public float Lifetime { get; set; } = 0.8f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.05f;
    public float Speed { get; set; } = 1.5f;

    /// <summary>Radius of the circle where particles are born.</summary>
    public float SpawnRadius { get; set; } = 0.5f;

    public Vector2 Gravity { get; set; }
    public int SortingOrder { get; set; } = 60;

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }
}
