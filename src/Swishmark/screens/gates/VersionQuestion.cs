using Swishmark.Engine;
using Swishmark.Engine.Scenes;

namespace Swishmark.Screens.Gates;

/// <summary>How a gate asks the remote configuration: it subscribes to the answer and starts a fetch.</summary>
internal static class VersionQuestion
{
    /// <summary>
    /// Asks; a configuration that cannot even be asked is logged and the gate waits as for a slow answer,
    /// since a start-up must never fail on it.
    /// </summary>
    public static void Ask(Component gate, Action answered)
    {
        try
        {
            var config = gate.Scene.Services.RemoteConfig;
            config.Subscribe(gate, answered);
            config.RequestFetch();
        }
        catch (Exception e)
        {
            Log.Write("remote configuration could not be asked: " + e.Message);
        }
    }
}
