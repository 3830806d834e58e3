using System.Text;
using Swishmark.Engine.Host;
using Swishmark.Engine.Input;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Replays;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;

namespace Swishmark.Online.Scenes;

/// <summary>What an online replay says of its room: which side this device played, and the opponent's name as shown.</summary>
public sealed record OnlineReplayRoom(bool IsCreator, string? OpponentName);

/// <summary>
/// One device's side of an online match as a replay (<see cref="ReplayKind.Online"/>): the match's choices,
/// seed and frames as a single-player replay holds them, the room's notices among the frames' input (at the
/// frames the match applied them), and, as the kind's extra bytes, the room's part the scene reads when it is
/// built. Played back, the online match scene gets a <see cref="ReplayedRoom"/> and plays the same side to the
/// same end, with no network.
/// <code>
/// extra    format u8 (1), flags u8 (1: this device created the room), the opponent's name: u8 length + UTF-8 (0: none)
/// </code>
/// </summary>
public static class OnlineReplay
{
    private const byte ExtraFormat = 1;

    /// <summary>The longest opponent's name kept, in UTF-8 bytes (names are a few characters).</summary>
    public const int MaxNameBytes = 64;

    /// <summary>The extra bytes of an online replay.</summary>
    public static byte[] Extra(bool isCreator, string? opponentName)
    {
        var name = opponentName is null ? [] : Encoding.UTF8.GetBytes(opponentName);
        // A name too long to keep is left out: the replay shows "Opponent".
        if (name.Length > MaxNameBytes) name = [];
        return [ExtraFormat, (byte)(isCreator ? 1 : 0), (byte)name.Length, .. name];
    }

    /// <summary>
    /// The room of an online replay this build can play, or null with why not as a sentence: another kind, extra
    /// bytes that are not an online replay's, or a notice an online match of this build does not apply.
    /// </summary>
    public static OnlineReplayRoom? Read(MatchReplay replay, out string? problem)
    {
        problem = null;
        if (replay.Kind != ReplayKind.Online) return Refused(out problem, "it is not an online match's");
        var extra = replay.Extra;
        if (extra.Length < 3 || extra[0] != ExtraFormat || extra[1] > 1 || extra[2] > MaxNameBytes || extra.Length != 3 + extra[2])
            return Refused(out problem, "what it says of its room is damaged");
        string? name = null;
        if (extra[2] > 0)
        {
            try
            {
                name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(extra, 3, extra[2]);
            }
            catch (DecoderFallbackException)
            {
                return Refused(out problem, "the opponent's name it holds is not text");
            }
        }
        for (var f = 0; f < replay.Tape.FrameCount; f++)
            foreach (var e in replay.Tape.EventsOf(f))
                if (e.Device == InputDevice.Notices && !RoomNotices.IsKnown(e))
                    return Refused(out problem, $"frame {f} holds a notice of its room this build does not know ({e.Kind} {e.Code})");
        return new OnlineReplayRoom(extra[1] == 1, name);
    }

    private static OnlineReplayRoom? Refused(out string problem, string why)
    {
        problem = "The replay cannot be played: " + why + ".";
        return null;
    }

    /// <summary>The set-up that plays an online replay back: its choices and seed, as a replay (which changes nothing of the profile).</summary>
    public static OnlineMatchSetup SetupOf(MatchReplay replay) => new(replay.Mode, replay.Court, replay.Skin, replay.Ball, replay.Ball)
    {
        Seed = replay.Seed, CameraShake = replay.CameraShake, BasketGoingUp = replay.BasketGoingUp, IsReplay = true,
    };

    /// <summary>
    /// Sets <paramref name="host"/> up to play <paramref name="replay"/> (read by <see cref="Read"/>): the replay's
    /// room among its services, the online match scene built at the recorded clocks. Then its frames play into it.
    /// </summary>
    public static Scene Load(GameHost host, MatchReplay replay, OnlineReplayRoom room)
    {
        host.Services.UseRooms(() => new ReplayedRoom(room.IsCreator, room.OpponentName));
        // Made now, as a live match's room was before its scene: the scene plays in a room from its build on.
        _ = host.Services.Rooms;
        var setup = SetupOf(replay);
        host.Scenes.Register(OnlineMatchScene.For(() => setup));
        return host.Scenes.LoadAt(OnlineMatchScene.Name, replay.BuildClocks);
    }
}
