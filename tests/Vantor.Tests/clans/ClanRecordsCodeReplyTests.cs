namespace Vantor.Tests.clans;

/// <summary>How the action set's code replies read: a member name or any decimal integer, and the error texts they make.</summary>
public sealed class ClanRecordsCodeReplyTests
{
    public static TheoryData<string?, bool, string?> Replies => new()
    {
        // reply text, named form (creation), error text (null: success)
        { "0", false, null },
        { "RET_OKAY", false, null },
        { "  0 \n", false, null },
        { "-7", false, "Erro ao rebaixar[-7]" },
        { "RET_MANAGER_LACK_AUTHORITY", false, "Erro ao rebaixar[-7]" },
        { "7", false, "Erro ao rebaixar[7]" },
        { "\"0\"", false, "Erro ao rebaixar[1]" },
        { "ret_okay", false, "Erro ao rebaixar[1]" },
        { "", false, "Erro ao rebaixar[1]" },
        { null, false, "Erro ao rebaixar[1]" },
        { "-8", true, "Erro ao rebaixar[-8 = RET_NAME_ALREADY_EXISTS]" },
        { "7", true, "Erro ao rebaixar[7 = 7]" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_code_reply_is_a_success_only_at_zero_and_otherwise_names_its_code(string? reply, bool named, string? error)
    {
        Assert.Equal(error, ClanActions.CodeError(ClanActions.DemotePrefix, reply, named));
    }
}
