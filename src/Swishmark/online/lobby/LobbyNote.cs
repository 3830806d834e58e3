namespace Swishmark.Online.Lobby;

/// <summary>Something the lobby showed: its kind, its text, the room it is about, and the progress bar then.</summary>
public sealed record LobbyNote(string Kind, string Text, string? Room, float? Progress)
{
    public const string Loading = "loading", Error = "error", Invitation = "invitation";
}
