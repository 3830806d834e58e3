namespace Swishmark.Content;

/// <summary>Builds the game's look from its generators.</summary>
internal static class GameLookFactory
{
    public static GameLook Build() => new();
}
