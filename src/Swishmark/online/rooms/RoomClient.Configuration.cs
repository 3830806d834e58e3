namespace Swishmark.Online.Rooms;

// The remote configuration from the room server's endpoint.
public sealed partial class RoomClient
{
    private readonly RemoteConfiguration configuration = new();

    public void FetchConfiguration()
    {
        var address = options.Settings.AddressFor(region);
        _ = Task.Run(async () =>
        {
            var values = await configuration.FetchAsync(address);
            reports.Post(() =>
            {
                if (values is not null) configuration.Values = values;
                ConfigurationFetched?.Invoke();
            });
        });
    }

    public string GetConfigString(string key, string defaultValue) => configuration.Values.GetValueOrDefault(key, defaultValue);
}
