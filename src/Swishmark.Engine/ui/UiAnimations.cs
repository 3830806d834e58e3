using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>Makes its element pop in (a quick overshoot of its scale) each time it is shown.</summary>
public sealed class UiPop : Component
{
    private float age;

    public float Duration { get; set; } = 0.35f;

    protected internal override void OnEnable()
    {
        age = 0;
        Apply();
    }

    protected internal override void Update()
    {
        if (age >= Duration) return;
        age += Scene.Clock.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(age / Duration, 0, 1);
        // Grows from 40 % to a 12 % overshoot and settles at full size.
        var scale = t < 0.6f ? 0.4f + (1.12f - 0.4f) * (t / 0.6f) : 1.12f - 0.12f * ((t - 0.6f) / 0.4f);
        foreach (var c in GameObject.Components)
            if (c is UiElement e) e.Scale = scale;
    }
}

/// <summary>Makes its element breathe gently (for hints that invite a touch).</summary>
public sealed class UiPulse : Component
{
    private float age;

    protected internal override void Update()
    {
        age += Scene.Clock.UnscaledDeltaTime;
        var scale = 1f + 0.06f * MathF.Sin(age * 4f);
        foreach (var c in GameObject.Components)
            if (c is UiElement e) e.Scale = scale;
    }
}
