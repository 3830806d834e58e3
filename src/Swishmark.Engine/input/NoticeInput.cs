using System.Numerics;

namespace Swishmark.Engine.Input;

/// <summary>
/// What a service told the game that a scene acts on (a room's notice that the opponent is ready, say), applied
/// at the start of a frame as a device's input is, so that a recording holds it at the frame it was applied and
/// playing the recording needs no service. The engine knows no kinds: the layer that feeds it gives each kind
/// (1 to <see cref="MaxKind"/>) its meaning, with a code and a value where it needs them, and checks a recording's
/// kinds before playing it.
/// </summary>
public sealed class NoticeInput : IRecordedDevice
{
    /// <summary>The highest kind a notice may have; 0 is none.</summary>
    public const byte MaxKind = 63;

    private readonly Queue<InputEvent> queued = new();

    /// <summary>Where the notices applied are reported while a recording is on (the services' recorder).</summary>
    public InputRecorder? Recorder { get; set; }

    public InputDevice Device => InputDevice.Notices;

    /// <summary>Raised for each notice as it is applied, in the order they came.</summary>
    public event Action<InputEvent>? Applied;

    /// <summary>Queues a notice for the start of the next frame; one that is not valid (<see cref="IsValid"/>) is dropped.</summary>
    public bool Queue(byte kind, byte code = 0, Vector2 value = default)
    {
        var e = new InputEvent(InputDevice.Notices, kind, code, value);
        if (!e.IsValid) return false;
        queued.Enqueue(e);
        return true;
    }

    public void Replay(in InputEvent e) => queued.Enqueue(e);

    /// <summary>A notice has a kind from 1 to <see cref="MaxKind"/>; any code, and a bounded value, like every event.</summary>
    public static bool IsValid(in InputEvent e) => e.Kind is >= 1 and <= MaxKind;

    /// <summary>Applies the queued notices; called by the host at the start of every frame.</summary>
    public void BeginFrame()
    {
        while (queued.TryDequeue(out var e))
        {
            Recorder?.Record(e);
            Applied?.Invoke(e);
        }
    }
}
