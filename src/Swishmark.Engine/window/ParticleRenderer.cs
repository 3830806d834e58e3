using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using XVector = Microsoft.Xna.Framework.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Swishmark.Engine.Window;

/// <summary>The particles of the emitters, simulated only where they are drawn.</summary>
public sealed class ParticleRenderer
{
    // A value, kept in its emitter's list: a burst of particles makes no objects.
    private struct Particle { public Vector2 Position, Velocity; public float Age; }

    private sealed class State
    {
        public readonly List<Particle> Live = new();
        public float Owed;
        public int SeenPlays;
        public Random Random = new(1);
    }

    private readonly Dictionary<ParticleEmitter, State> states = new();
    private readonly List<ParticleEmitter> gone = new();

    public void Draw(SpriteBatch batch, TextureCache textures, Camera2D camera, ParticleEmitter e, float dt)
    {
        if (!states.TryGetValue(e, out var s)) states[e] = s = new State { Random = new Random(e.GetHashCode()) };
        var origin = e.Transform.Position2D;
        if (s.SeenPlays != e.PlayCount)
        {
            s.SeenPlays = e.PlayCount;
            for (var i = 0; i < e.Burst; i++) Spawn(e, s, origin);
        }
        if (e.IsPlaying && e.RateOverTime > 0)
        {
            s.Owed += e.RateOverTime * dt;
            while (s.Owed >= 1) { Spawn(e, s, origin); s.Owed -= 1; }
        }
        var texture = textures.Get(e.Picture);
        for (var i = s.Live.Count - 1; i >= 0; i--)
        {
            var p = s.Live[i];
            p.Age += dt;
            if (p.Age >= e.Lifetime) { s.Live.RemoveAt(i); continue; }
            p.Velocity += e.Gravity * dt;
            p.Position += p.Velocity * dt;
            s.Live[i] = p;
            var t = p.Age / e.Lifetime;
            var size = (e.StartSize + (e.EndSize - e.StartSize) * t) / camera.UnitsPerPixel;
            var screen = camera.WorldToScreen(p.Position);
            batch.Draw(texture, new XVector(screen.X, screen.Y), null, SceneRenderer.ToX(Color.Lerp(e.StartColor, e.EndColor, t)), p.Age * 3,
                new XVector(texture.Width / 2f, texture.Height / 2f), new XVector(size / texture.Width, size / texture.Height), SpriteEffects.None, 0);
        }
    }

    /// <summary>Drops the particles of emitters that are gone.</summary>
    public void Forget(Scene scene)
    {
        gone.Clear();
        foreach (var e in states.Keys) if (!e.IsAlive || !ReferenceEquals(e.Scene, scene)) gone.Add(e);
        foreach (var e in gone) states.Remove(e);
    }

    private static void Spawn(ParticleEmitter e, State s, Vector2 origin)
    {
        if (s.Live.Count > 400) return;
        var angle = (float)(s.Random.NextDouble() * Math.PI * 2);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var r = (float)s.Random.NextDouble() * e.SpawnRadius;
        s.Live.Add(new Particle { Position = origin + dir * r, Velocity = dir * e.Speed * (0.5f + (float)s.Random.NextDouble()) });
    }
}
