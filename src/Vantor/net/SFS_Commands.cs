/*
 * Gathers the strings that name rooms, parameters, variables and commands in one stateless class,
 * so a sender and a reader can share a spelling. Nearly all are compile-time constants, copied
 * into the code that uses them; two are fields filled by the static constructor on first use.
 * Values follow no single scheme, so none can be worked out from its constant's name.
 */
namespace Vantor;

/// <summary>The game server's command, parameter and variable names; letter for letter, misspellings included.</summary>
public static class SFS_Commands
{
    public const string ROOMNAME_PREFIX_CLAN = "C_";
    public const string PARAM_ROOMNAME = "r";
    public const string PARAM_USERNAME = "n";
    public const string PARAM_ISCLASSIC = "ic";
    public const string PARAM_INDEX = "index";
    public const string PARAM_INDEX2 = "index2";
    public const string PARAM_INDEXES = "indexes";
    public const string PARAM_BOOL_ARRAY = "booleans";
    public const string PARAM_INDEXES2 = "indexes2";
    /// <summary>
    /// The words stand in the opposite order to the constant's name.
    /// </summary>
    public const string PARAM_FREEENERGY = "EnergyFree";
    public const string PARAM_PLAYERS = "PPS";
    public const string PARAM_GHOSTS = "PGS";
    public const string PARAM_CLAN = "PC";
    public const string PARAM_CHATLOG = "PCL";
    public const string PARAM_IDVANTOR = "PIG";
    public const string PARAM_IDZOLT = "PIW";
    /// <summary>
    /// SeatReader reads the colour under its own literal "color", so a change here does not reach
    /// it.
    /// </summary>
    public const string PARAM_COLOR = "PColor";
    public const string PARAM_AVATAR = "PA";
    public const string PARAM_ACCEPT_OR_DECLINE = "PAOD";
    public const string PARAM_IS_SPECTATOR = "PIS";
    public const string PARAM_MESSAGE = "PM";
    public const string USER_VARIABLE_VERSION = "UV_V";
    public const string INTERNAL_COMMAND_ANSWER = "answer";
    public const string INTERNAL_COMMAND_CANCEL_INVITE = "IC_CI";
    public const string USER_COMMAND_INCREASE_BOTS = "UCIB";
    public const string USER_COMMAND_DECREASE_BOTS = "UCDB";
    public const string USER_COMMAND_SEND_DM = "UCSDM";
    public const string USER_COMMAND_SWITCH_INDEXES = "UCSI";
    public const string USER_COMMAND_SEND_TO_SPECTATOR = "UCSTS";
    public const string USER_COMMAND_REMOVE_FROM_SPECTATOR = "UCRFS";
    public const string USER_COMMAND_ENTERCLANCHAT = "UCECC";
    public const string USER_COMMAND_SENDCLANMESSAGE = "UCSCM";
    /// <summary>
    /// Breaks the "UC" pattern of the neighbouring commands.
    /// </summary>
    public const string USER_COMMAND_PRIVATE_SET_TGM = "Set_TGM";
    /// <summary>
    /// Being readonly rather than const, this and the next field cannot serve as case labels,
    /// attribute arguments or default parameter values.
    /// </summary>
    public static readonly string USER_COMMAND_INVITE_TO_PRIVATE;
    public static readonly string USER_COMMAND_SETUP_OWNER;
    public const string ROOM_VARIABLE_USERSARRAY = "RV_UA";
    public const string ROOM_VARIABLE_ISTGM = "RV_ITGM";
    public const string ROOM_VARIABLE_CANSTART = "RV_CS";
    public const string ROOM_VARIABLE_CHATLOG = "RV_CL";
    public const string ROOM_VARIABLE_PLAYER_SLOTS = "RV_PS";
    public const string ROOM_VARIABLE_COLORS = "RV_COLORS";
    public const string INVITETODUOROOM_CMD = "inviteToDuoRoom";
    /// <summary>
    /// The value has an extra "i" that the constant's name lacks; correcting it would change the
    /// string sent or matched.
    /// </summary>
    public const string ACCEPT_INVITETODUOROOM_CMD = "accepitInviteToDuoRoom";
    public const string USER_SERIALIZE_KEY_ISPERMANENTBOT = "IPB";
    public const string CAN_RECONNECT_CMD = "canReconnect";
    public const string CAN_RECONNECT_SPECTATOR_CMD = "canReconnectSpectator";
    public const string SELF_RECONNECT_CMD = "selfReconnect";
    public const string SELF_RECONNECT_SPECTATOR_CMD = "selfReconnectSpectator";
    public const string IDK_USER = "sender";
    public const string IDK_MESSAGE = "message";

    /// <summary>
    /// Runs once, before the first read of either readonly field; using only the constants does not
    /// trigger it.
    /// </summary>
    static SFS_Commands()
    {
        // Starts with "US", where the next one starts with "UC".
        USER_COMMAND_INVITE_TO_PRIVATE = "USITP";
        USER_COMMAND_SETUP_OWNER = "UCSO";
    }
}
