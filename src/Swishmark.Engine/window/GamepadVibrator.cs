using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Swishmark.Engine.Device;

namespace Swishmark.Engine.Window;

/// <summary>Vibration on a desktop: a short rumble of the first gamepad, when one is connected.</summary>
public sealed class GamepadVibrator : IVibrator
{
    private double stopAt;
    private double now;

    public void Vibrate()
    {
        if (!GamePad.GetState(PlayerIndex.One).IsConnected) return;
        GamePad.SetVibration(PlayerIndex.One, 0.8f, 0.8f);
        stopAt = now + 0.4;
    }

    public void Update(double seconds)
    {
        now = seconds;
        if (stopAt > 0 && now >= stopAt)
        {
            GamePad.SetVibration(PlayerIndex.One, 0, 0);
            stopAt = 0;
        }
    }
}
