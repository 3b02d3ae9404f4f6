using System.Globalization;
using Engine;
using Multiplayer;

namespace Vantor.Zolt;

/// <summary>
/// Reads the players of an online match off the wire, from the match room's users or the game
/// server's player records, and asks for their pictures, which arrive later.
/// </summary>
public sealed class SeatReader : DebugablePrimitive
{
    private SeatReader() { }

    /// <summary>
    /// A user of the match room, read from its user variables. Each missing or unreadable value
    /// falls back on its own; a value outside these fallbacks ends the reading with an error
    /// trace and leaves what was read so far.
    /// </summary>
    public static Player Read(SFSUser user)
    {
        ArgumentNullException.ThrowIfNull(user);
        string avatarName = user.GetVariable("avatar") is { } avatar && avatar.TryGetText(out var url) ? url : "";

        var colors = VantorColor.LIST;
        VantorColor? colour;
        if (user.GetVariable("color") is { } c && c.TryGetInt(out int index) && index >= 0 && index < colors.Count)
            colour = colors[index];
        else
            colour = FirstColour(colors, "color");

        var seat = new PlayerSeat
        {
            Name = user.Name,
            AvatarName = avatarName,
            Colour = colour,
            IdUsuario = VarInt(user, "id", -1),
            IdVantor = VarInt(user, "idVantor", -1),
            Level = VarInt(user, "level", -1),
            Patent = VarInt(user, "patente", 1),
        };

        var roman = user.GetVariable("patenteRomano");
        if (roman is null || roman.IsNull) seat = seat with { PatentRomano = 1 };
        else if (roman.TryGetInt(out int p)) seat = seat with { PatentRomano = p };
        else error("Variable patenteRomano unreadable, using 1");

        if (OptionalVarInt(user, "frameId", out int frame))
        {
            OptionalVarInt(user, "battleSoundId", out int sound);
            seat = seat with { FrameId = frame, BattleSoundId = sound };
        }
        return WithPicture(new Player(seat), avatarName);
    }

    /// <summary>A player of the game server's match record; a record without a team takes the next progressive id.</summary>
    public static Player Read(SFSObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Indexed like the room-user path: a bad colour index gives the first colour, never an error.
        var colors = VantorColor.LIST;
        int index = RecordInt(record, "color", -1);
        int team = RecordInt(record, "team", -1);
        var player = new Player(new PlayerSeat
        {
            Name = record.GetText("name"),
            FrameId = RecordInt(record, "frameId", 0),
            BattleSoundId = RecordInt(record, "battleSoundId", 0),
            Colour = index >= 0 && index < colors.Count ? colors[index] : FirstColour(colors, "color"),
            IdUsuario = RecordInt(record, "idZolt", -1),
            IdVantor = RecordInt(record, "idVantor", -1),
            TeamId = team,
            Level = RecordInt(record, "level", -1),
            Patent = RecordInt(record, "patente", 1),
            PatentRomano = RecordInt(record, "patenteRomano", 1),
            Disconnected = record.GetBool("disc"),
            Eliminated = record.GetBool("elim"),
            CardCount = RecordInt(record, "cards", 0),
            Avatar = StaticContentUtil.RobotSprite,
            AvatarName = Player.RecordAvatar,
        });
        log("team id is " + team.ToString(CultureInfo.InvariantCulture));
        if (team < 0)
        {
            log("set team id progressive");
            player.SetProgressiveId();
        }
        return player.idVantor > 0 ? WithPicture(player, record.TryGetText("avatar", out var picture) ? picture : "") : player;
    }

    // The picture arrives later; without an engine (rules-only code) there is no loader to ask.
    private static Player WithPicture(Player player, string? name)
    {
        if (EngineHost.CurrentOrNull is null) return player;
        ServerManager.instance.GetAvatarSprite(name ?? "", picture =>
        {
            if (picture is not null) player.avatar = picture;
        });
        return player;
    }

    private static VantorColor? FirstColour(IReadOnlyList<VantorColor> colors, string variable)
    {
        var first = colors.Count > 0 ? colors[0] : null;
        error("Variable " + variable + " missing or out of range, using " + (first?.name ?? "null"));
        return first;
    }

    private static int VarInt(SFSUser user, string variable, int fallback)
    {
        if (user.GetVariable(variable) is { } v && v.TryGetInt(out int value)) return value;
        error("Variable " + variable + " missing or unreadable, using " + fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>0 when absent; false (reading stops) when present but not a whole number.</summary>
    private static bool OptionalVarInt(SFSUser user, string variable, out int value)
    {
        value = 0;
        var v = user.GetVariable(variable);
        if (v is null || v.TryGetInt(out value)) return true;
        error("Variable " + variable + " unreadable: " + v);
        return false;
    }

    private static int RecordInt(SFSObject record, string key, int fallback) =>
        record.TryGetInteger(key, out long v) && v >= int.MinValue && v <= int.MaxValue ? (int)v : fallback;
}
