using Swishmark.Engine.Config;

namespace Swishmark.Tests.Shell;

/// <summary>
/// A remote configuration under the test's control: answers <see cref="Version"/> as "Cversion" (null: no
/// value), or fails, or never answers, and counts the fetches it was asked for.
/// </summary>
public sealed class FakeRemoteConfig : IRemoteConfigProvider
{
    public enum Behaviour { Answer, Fail, Hang, Nonsense, AnswerWhenReleased }

    /// <summary>Lets an <see cref="Behaviour.AnswerWhenReleased"/> fetch answer.</summary>
    public readonly TaskCompletionSource Released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string? Version { get; set; }
    public Behaviour Mode { get; set; } = Behaviour.Answer;
    public int Fetches;

    public async Task<IReadOnlyDictionary<string, string>?> FetchAsync(CancellationToken cancel)
    {
        Interlocked.Increment(ref Fetches);
        switch (Mode)
        {
            case Behaviour.Fail: throw new HttpRequestException("the server is down");
            case Behaviour.Hang: await Task.Delay(Timeout.Infinite, CancellationToken.None); return null;
            case Behaviour.Nonsense: throw new System.Text.Json.JsonException("not configuration");
            case Behaviour.AnswerWhenReleased: await Released.Task; break;
        }
        return Version is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["Cversion"] = Version };
    }
}
