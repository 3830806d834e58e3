namespace Swishmark.Engine.Device;

/// <summary>Makes the device vibrate once; where nothing can vibrate, nothing happens.</summary>
public interface IVibrator
{
    void Vibrate();
}

public sealed class NoVibrator : IVibrator
{
    public void Vibrate() { }
}
