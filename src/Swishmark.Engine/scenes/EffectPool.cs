using System.Numerics;
using Swishmark.Engine.Drawing;

namespace Swishmark.Engine.Scenes;

/// <summary>
/// Fire-and-forget effects (a burst where a point is scored, a puff of smoke) shown again and again: when an
/// effect's time is up it is hidden and kept, and the next one of the same template shows it again instead of
/// building another, so a scene makes no new objects for them. A copy comes back placed anew with its particle
/// emitters that play on start played again; nothing else of it is reset, so only stateless effects belong here.
/// An effect that removed itself meanwhile is not kept.
/// </summary>
internal sealed class EffectPool(Scene scene)
{
    private readonly Dictionary<ObjectTemplate, Stack<GameObject>> idle = new();
    private readonly List<(GameObject Obj, ObjectTemplate Template, double Until)> showing = new();

    public GameObject Spawn(ObjectTemplate template, Vector3 position, float rotation, float lifetime)
    {
        GameObject? obj = null;
        if (idle.TryGetValue(template, out var kept))
            while (obj is null && kept.TryPop(out var candidate))
                if (candidate.IsAlive && !candidate.IsBeingRemoved) obj = candidate; // one removed while kept is dropped
        if (obj is not null)
        {
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.SetActive(true);
            PlayAgain(obj);
        }
        else
        {
            obj = scene.Instantiate(template, position, rotation);
        }
        showing.Add((obj, template, scene.Clock.Time + lifetime));
        return obj;
    }

    /// <summary>Whether an effect is on show (one that <see cref="RetireDue"/> may hide).</summary>
    public bool Showing => showing.Count > 0;

    /// <summary>Hides and keeps the effects whose time is up; called once a frame.</summary>
    public void RetireDue(double now)
    {
        for (var i = showing.Count - 1; i >= 0; i--)
        {
            var (obj, template, until) = showing[i];
            if (until > now + 1e-6) continue;
            showing.RemoveAt(i);
            if (!obj.IsAlive || obj.IsBeingRemoved || obj.Parent is not null) continue;
            obj.SetActive(false);
            if (!idle.TryGetValue(template, out var kept)) idle[template] = kept = new Stack<GameObject>();
            kept.Push(obj);
        }
    }

    private static void PlayAgain(GameObject obj)
    {
        foreach (var c in obj.Components)
            if (c is ParticleEmitter { PlayOnStart: true } emitter) emitter.Play();
        foreach (var child in obj.Children) PlayAgain(child);
    }
}
