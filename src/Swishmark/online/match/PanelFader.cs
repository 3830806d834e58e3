using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Online.Match;

/// <summary>Fades a panel out when told to play its "fadeout" state (the wait panel at the start).</summary>
public sealed class PanelFader : Component
{
    public float Seconds = 0.5f;
    private float left = -1;

    public void Play(string state)
    {
        if (state == "fadeout") left = Seconds;
    }

    protected internal override void Update()
    {
        if (left < 0 || GetComponent<UiGroup>() is not { } group) return;
        left -= Scene.Clock.DeltaTime;
        group.Alpha = Math.Clamp(left / Seconds, 0, 1);
    }
}
