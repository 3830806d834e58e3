using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Scenes;

/// <summary>
/// Shows the opponent's name, as the room service carries it, on the labels that say "opponent" (the
/// scoreboard's caption over their score, their row on the wait panel). Until a name is known, or when the
/// opponent gave none, the labels keep what they say.
/// </summary>
public sealed class OpponentNameLabels : Component
{
    public UiText[] Labels = [];
    private string? shown;

    /// <summary>The name the labels show, once the room said one.</summary>
    public string? Shown => shown;

    protected internal override void Update()
    {
        var name = Scene.Services.HasRooms ? Scene.Services.Rooms.OtherPlayerName : null;
        if (name is null || name == shown) return;
        shown = name;
        foreach (var label in Labels) label.Text = name;
    }
}

/// <summary>Keeps the end panel's rematch control up to date: the seconds left, the end of the wait.</summary>
public sealed class RematchTicker : Component
{
    protected internal override void Update() => Match.muliPlayersGameManager.GMInstance?.TickRematch();
}
