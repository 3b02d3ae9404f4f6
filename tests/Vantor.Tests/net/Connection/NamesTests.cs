/*
 * Pins down how room names are sorted into kinds, how some command names are spelled on the wire,
 * and that the debug dump leaves the login token out. The room check runs each name in Table
 * through nine RoomUtil tests and compares the answers with its row.
 */
namespace Vantor.Tests.net.Connection;

public sealed class NamesTests
{
    // name, ranked, ranked classic, ranked Roman, private, private classic, private Roman, duo, staging, clan chat
    public static readonly (string? Name, bool[] Kinds)[] Table =
    {
        ("R_12", new[] { true, true, false, false, false, false, false, false, false }),
        ("ROMA_R_3", new[] { true, false, true, false, false, false, false, false, false }),
        ("SR_1", new[] { true, false, false, false, false, false, false, true, false }),
        ("DUO_R_4", new[] { true, false, false, false, false, false, true, false, false }),
        ("DUO_ROMA_R_4", new[] { true, false, false, false, false, false, true, false, false }),
        ("P_7", new[] { false, false, false, true, true, false, false, false, false }),
        ("ROMA_P_7", new[] { false, false, false, true, false, true, false, false, false }),
        ("C_55", new[] { false, false, false, false, false, false, false, false, true }),
        ("A_CLASSIC_1", new[] { false, false, false, false, false, false, false, false, false }),
        (null, new[] { false, false, false, false, false, false, false, false, false }),
    };

    [Fact]
    public void Room_kinds_follow_the_prefix_table_and_containment_and_a_null_name_is_of_no_kind()
    {
        foreach (var (name, kinds) in Table)
        {
            // The calls stand in the column order of Table, so a new kind must be added in the
            // same place in both. ROMA_R_3 is ranked and Roman, but DUO_ROMA_R_4 is only ranked
            // and duo.
            bool[] got =
            {
                RoomUtil.RoomIsRanked(name), RoomUtil.RoomIsRankedClassic(name), RoomUtil.RoomIsRankedRomano(name),
                RoomUtil.RoomIsPrivate(name), RoomUtil.RoomIsPrivadoClassic(name), RoomUtil.RoomIsPrivadoRomano(name),
                RoomUtil.RoomIsDuo(name), RoomUtil.RoomIsStaging(name), RoomUtil.RoomIsClanChatting(name),
            };
            Assert.True(kinds.SequenceEqual(got), $"{name ?? "null"}: expected {string.Join(",", kinds)}, got {string.Join(",", got)}");
        }
        // The typed variable makes the calls below choose the overloads that take a room; those
        // must answer false for null as well.
        Multiplayer.ServerRoom? none = null;
        Assert.False(RoomUtil.RoomIsPrivate(none) || RoomUtil.RoomIsClanChatting(none) || RoomUtil.RoomIsStaging(none) || RoomUtil.RoomIsDuo(none));
    }

    /// <summary>
    /// Compared with literals because these spellings travel to the server. Tidying
    /// "accepitInviteToDuoRoom" in the constant would change the command that is sent.
    /// </summary>
    [Fact]
    public void Wire_names_keep_their_spelling()
    {
        Assert.Equal("accepitInviteToDuoRoom", SFS_Commands.ACCEPT_INVITETODUOROOM_CMD);
        Assert.Equal("UCSO", SFS_Commands.USER_COMMAND_SETUP_OWNER);
        Assert.Equal("USITP", SFS_Commands.USER_COMMAND_INVITE_TO_PRIVATE);
        Assert.Equal("UV_V", SFS_Commands.USER_VARIABLE_VERSION);
    }
}

public sealed class DebugParamsTests
{
    [Fact]
    public void The_parameter_dump_never_writes_the_token()
    {
        using var game = new GameHost(developer: true);
        using var trace = new TraceCapture();
        // The token is put in twice, at the top level and inside the nested object, because the
        // dump has to leave it out at both depths.
        var data = new Dictionary<string, object?>
        {
            ["Token"] = "tok-secret",
            ["params"] = Multiplayer.SFSObject.NewInstance().PutLongText("Token", "tok-secret").PutInt("cd", 3),
        };
        SFSManager.LogDebugParams("login", data);
        // Finding "login" and the nested "cd" proves that the dump was written and went into the
        // inner object; without that, a missing token would show nothing.
        Assert.True(trace.Has("login"));
        Assert.True(trace.Has("cd"));
        Assert.False(trace.Has("tok-secret"));
    }
}
