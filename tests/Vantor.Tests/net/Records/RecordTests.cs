/*
 * Pins the JSON form of the web-API records: member names and order, enumerations as numbers,
 * defaults, and what a missing or null member does. Records are written through WebJson and parsed
 * again, or read from literal bodies. DarkFeaturesConfig.DEFAULT is one static object that login
 * replies are read into, so its switches are put back before and after each test. The last tests
 * cover WebJson.Unwrap, which must run before Deserialize when a reply arrives as a JSON string
 * holding JSON.
 */
using System.Text.Json;
using Engine;

namespace Vantor.Tests.net.Records;

/// <summary>The web-API records as the wire sees them: bodies the client writes, replies it reads.</summary>
public sealed class RecordTests : IDisposable
{
    /// <summary>
    /// Restoring on entry as well as in Dispose keeps out a switch set by a login reply that
    /// another test class read.
    /// </summary>
    public RecordTests() => RestoreSwitches();

    public void Dispose() => RestoreSwitches();

    private static void RestoreSwitches()
    {
        // Spectators on and clan chat off are the values the switches test expects from a reply
        // that names neither. A test that flips a further switch needs it restored here too.
        DarkFeaturesConfig.DEFAULT.IsSpectatorEnabled = true;
        DarkFeaturesConfig.DEFAULT.ClanHasChat = false;
    }

    /// <summary>
    /// Goes through the text, so the checks see what would be sent and not the object. The document
    /// is left undisposed because the returned element reads from its memory.
    /// </summary>
    private static JsonElement Json<T>(T value) => JsonDocument.Parse(WebJson.Serialize(value)).RootElement;

    /// <summary>
    /// Compared as a sequence, so adding, renaming or moving a member of Usuario fails the test,
    /// even if the values are right.
    /// </summary>
    private static readonly string[] UsuarioMembers =
    [
        "IdUsuario", "Email", "AceitaReceberEmails", "NomeCompleto", "Apelido", "Sexo", "Senha", "DataNascimento", "Token",
        "IdJogo", "isRomano", "IdAvatar", "Avatar", "TokenForBusiness", "TokenFB", "TokenPRD", "FBAccessToken", "NuBonusDiario",
        "DtBonusDiario", "plataforma", "PlataformaNova", "Language", "versao", "Bonus",
    ];

    [Theory]
    [InlineData(false, SystemLanguage.Portuguese, 28)]
    [InlineData(true, SystemLanguage.English, 10)]
    public void The_credentials_login_body_holds_every_user_member_in_order_with_nulls_for_the_unset(bool roman, SystemLanguage language, int languageNumber)
    {
        // Sets six of the 24 members; the others show what an untouched member is written as.
        var body = new Usuario
        {
            Apelido = "ANA",
            Senha = "senha123",
            plataforma = Plataforma.Android,
            versao = VersionController.VERSION,
            isRomano = roman,
            Language = language,
        };
        var json = Json(body);
        Assert.Equal(UsuarioMembers, json.EnumerateObject().Select(p => p.Name));
        // Enumerations go out as their numbers: Android is 3, and the language is 28 for
        // Portuguese or 10 for English.
        Assert.Equal(3, json.GetProperty("plataforma").GetInt32());
        Assert.Equal(roman, json.GetProperty("isRomano").GetBoolean());
        Assert.Equal(languageNumber, json.GetProperty("Language").GetInt32());
        // The version is a JSON string, though it holds only digits.
        Assert.Equal("80000021", json.GetProperty("versao").GetString());
        // These twelve nulls, the five zeros below and the false Bonus, together with the six
        // members set above, account for all 24. Unset members are written out, not left off.
        foreach (var unset in new[] { "Email", "AceitaReceberEmails", "NomeCompleto", "Sexo", "DataNascimento", "Token", "Avatar", "TokenForBusiness", "TokenFB", "TokenPRD", "FBAccessToken", "DtBonusDiario" })
            Assert.Equal(JsonValueKind.Null, json.GetProperty(unset).ValueKind);
        foreach (var zero in new[] { "IdUsuario", "IdJogo", "IdAvatar", "NuBonusDiario", "PlataformaNova" })
            Assert.Equal(0, json.GetProperty(zero).GetInt32());
        Assert.False(json.GetProperty("Bonus").GetBoolean());
    }

    [Fact]
    public void A_token_login_body_reads_1_2_0_and_web_until_its_version_and_platform_are_set()
    {
        // Only the access token is given, so the version and the platform number 1 come from the
        // record's own defaults.
        var unset = Json(new Usuario.UsuarioToken { AccessToken = "abc" });
        Assert.Equal(["AccessToken", "Versao", "Plataforma"], unset.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1.2.0", unset.GetProperty("Versao").GetString());
        Assert.Equal(1, unset.GetProperty("Plataforma").GetInt32());

        var set = Json(new Usuario.UsuarioToken { AccessToken = "abc", Versao = "80000021", Plataforma = Plataforma.Android });
        Assert.Equal("80000021", set.GetProperty("Versao").GetString());
        Assert.Equal(3, set.GetProperty("Plataforma").GetInt32());

        Assert.Equal("1.2.0", new Usuario.UsuarioToken { Versao = "" }.Versao);
    }

    [Fact]
    public void The_login_replies_switches_are_read_into_the_shared_default_and_stay_in_force()
    {
        var bare = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true}""")!;
        // The same instance, not an equal copy: a reply that leaves the switches out still points
        // at the shared object.
        Assert.Same(DarkFeaturesConfig.DEFAULT, bare.DarkFeature);
        Assert.True(bare.DarkFeature!.IsSpectatorEnabled);
        Assert.False(bare.DarkFeature.ClanHasChat);

        // The keys are in lower case and still match, so member names are read without regard to
        // case. The switches are filled into the existing object, which is why IsSpectatorEnabled,
        // absent here, keeps its true.
        var chat = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"sucesso":true,"darkfeature":{"ClanHasChat":true}}""")!;
        Assert.Same(DarkFeaturesConfig.DEFAULT, chat.DarkFeature);
        Assert.True(DarkFeaturesConfig.DEFAULT.ClanHasChat);
        Assert.True(DarkFeaturesConfig.DEFAULT.IsSpectatorEnabled);

        // The result is dropped because the call is made for its effect on the shared object. Chat
        // stays on from the reply before, so the two changes add up: spectators off, chat on.
        WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"DarkFeature":{"IsSpectatorEnabled":false}}""");
        var later = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true}""")!;
        Assert.False(later.DarkFeature!.IsSpectatorEnabled);
        Assert.True(later.DarkFeature.ClanHasChat);

        // An explicit null touches no switch; the global state keeps the ones in force.
        var nulled = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Sucesso":true,"DarkFeature":null}""")!;
        Assert.Null(nulled.DarkFeature);
        Assert.False(DarkFeaturesConfig.DEFAULT.IsSpectatorEnabled);
        Assert.True(DarkFeaturesConfig.DEFAULT.ClanHasChat);
    }

    [Fact]
    public void A_configuration_without_the_clan_limit_has_50_and_the_defaults_of_the_records_hold()
    {
        var reply = WebJson.Deserialize<Usuario.UsuarioVantorLogin>("""{"Config":{"valorJogoRapido":7,"Niveis":[{"IdNivel":1,"NuXP":0,"label":"Recruta"}]}}""")!;
        // The limit falls back to 50 because the body leaves it out; the separate body further
        // down, which gives 20, shows that a sent value wins.
        Assert.Equal(50, reply.Config!.MaxNumberOfClansMembers);
        Assert.Equal(7, reply.Config.valorJogoRapido);
        Assert.Equal("Recruta", reply.Config.Niveis![0].label);
        Assert.Equal(20, WebJson.Deserialize<Config>("""{"MaxNumberOfClansMembers":20}""")!.MaxNumberOfClansMembers);
        Assert.Equal("", new Usuario.PersonalWarning().Message);
        Assert.Equal("", new GenericResponse().Mensagem);
        Assert.Null(new Usuario().Token);
        Assert.Null(new Usuario.UserData().Extrato);
    }

    [Fact]
    public void Dates_are_iso_text_enumerations_decimals_and_64_bit_members_numbers()
    {
        // This DateTime has no kind, and its text carries neither a Z nor an offset. Reading the
        // same text in the match below gives an equal value back.
        var json = Json(new NovidadeModel { Inicio = new DateTime(2024, 9, 27, 17, 33, 58) });
        Assert.Equal("2024-09-27T17:33:58", json.GetProperty("Inicio").GetString());
        Assert.Equal(JsonValueKind.Null, json.GetProperty("Titulo").ValueKind);

        var item = Json(new UsuarioEstatisticas.EstatisticaItem { Tipo = UsuarioEstatisticas.EnTipoEstatisticaItem.ObjetivosMaisAtingidos });
        // The number itself is the contract, so inserting a member ahead of this one in the
        // enumeration would change what is sent.
        Assert.Equal(11, item.GetProperty("Tipo").GetInt32());
        Assert.Equal(250.5m, Json(new Extrato { NuSaldoMoeda = 250.5m }).GetProperty("NuSaldoMoeda").GetDecimal());
        // Five thousand million is past the 32-bit limit of 2,147,483,647, so narrowing the member
        // to int would break here. The match id of 9,000,000,000 below checks the same when
        // reading.
        var details = Json(new Usuario.UserDetails { RankingPosition = 5_000_000_000 });
        Assert.Equal(5_000_000_000, details.GetProperty("RankingPosition").GetInt64());
        Assert.Equal(["User", "Perfil", "UserGameData", "Patent", "Cla", "NovoCla", "RankingPosition"], details.EnumerateObject().Select(p => p.Name));

        var read = WebJson.Deserialize<Partida>("""{"IdJogo":9000000000,"Data":"2024-09-27T17:33:58","Jogadores":[]}""")!;
        Assert.Equal(9_000_000_000, read.IdJogo);
        Assert.Equal(new DateTime(2024, 9, 27, 17, 33, 58), read.Data);
    }

    /// <summary>
    /// Data is a JsonElement, so an array, a number or an object can be held without knowing its
    /// type beforehand. A typed member would accept only one shape.
    /// </summary>
    private sealed class Envelope
    {
        public bool Success { get; set; }
        public JsonElement Data { get; set; }
    }

    [Fact]
    public void A_generic_payload_stays_a_json_value_of_any_shape()
    {
        var array = WebJson.Deserialize<Envelope>("""{"success":true,"data":[{"id":1},{"id":2}]}""")!;
        Assert.True(array.Success);
        Assert.Equal(JsonValueKind.Array, array.Data.ValueKind);
        Assert.Equal(2, array.Data.GetArrayLength());
        Assert.Equal(JsonValueKind.Number, WebJson.Deserialize<Envelope>("""{"Data":42}""")!.Data.ValueKind);
    }

    /// <summary>
    /// Each row gives the JSON, the expected IdAvatar and the expected Avatar. The incoming id
    /// picks the rule. With 1, an address is kept, otherwise a social id is built into a picture
    /// address, and with neither the id itself changes to 100. With 2 the portal default replaces
    /// whatever name came, or none. With 3 the avatar passes through untouched, null included.
    /// </summary>
    public static TheoryData<string, int, string?> Participants => new()
    {
        // A name without an address and no social id: the default photo.
        { """{"IdAvatar":1,"Avatar":"avatar_3","sFacebook":""}""", 100, "Photo00.jpg" },
        { """{"IdAvatar":1,"Avatar":"avatar_3"}""", 100, "Photo00.jpg" },
        { """{"IdAvatar":1,"Avatar":"avatar_3","sFacebook":"4711"}""", 1, "https://graph.facebook.com/4711/picture?width=128&height=128" },
        // An address stays, whatever the social id.
        { """{"IdAvatar":1,"Avatar":"https://pics.vantor.invalid/a.png","sFacebook":"4711"}""", 1, "https://pics.vantor.invalid/a.png" },
        { """{"IdAvatar":2,"Avatar":"avatar_3"}""", 2, Partida.Jogador.PortalDefaultAvatar },
        { """{"IdAvatar":2}""", 2, Partida.Jogador.PortalDefaultAvatar },
        { """{"IdAvatar":3,"Avatar":"avatar_3","sFacebook":""}""", 3, "avatar_3" },
        { """{"IdAvatar":3}""", 3, null },
    };

    [Theory]
    [MemberData(nameof(Participants))]
    public void A_match_participant_settles_its_avatar_through_its_constructor(string json, int id, string? avatar)
    {
        // The avatar is settled during reading, so no further call is needed before the two
        // members can be used.
        var player = WebJson.Deserialize<Partida.Jogador>(json)!;
        Assert.Equal(id, player.IdAvatar);
        Assert.Equal(avatar, player.Avatar);
    }

    [Fact]
    public void A_participant_gets_its_other_members_by_name_in_a_match_and_writes_them_all()
    {
        // The participant is read inside a match here, so the avatar rule must also run for nested
        // objects: id 1 with the plain name x becomes 100. The lower-case apelido still finds its
        // member, and the unknown one is skipped without an error.
        var match = WebJson.Deserialize<Partida>("""
            {"idRoom":"ROMA_R_12","Jogadores":[{"sFacebook":"","IdAvatar":1,"Avatar":"x","apelido":"ANA","Cor":-1,"hasAbandoned":true,"Unknown":5}]}
            """)!;
        var player = Assert.Single(match.Jogadores!);
        Assert.Equal("ANA", player.Apelido);
        Assert.Equal(-1, player.Cor);
        Assert.True(player.hasAbandoned);
        Assert.Equal(100, player.IdAvatar);

        var written = Json(player);
        // sFacebook was read but is not written: it serves only to work out the avatar. The
        // settled pair leads the list, and unset members are still present.
        Assert.Equal(["IdAvatar", "Avatar", "Id", "IdVantor", "frameId", "Apelido", "Vencedor", "Posicao", "Cor", "hasAbandoned", "hasEliminated", "hasDeservedPoints"],
            written.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Photo00.jpg", written.GetProperty("Avatar").GetString());
    }

    [Fact]
    public void An_avatar_prints_its_id_a_comma_and_its_picture_and_the_details_body_is_the_id_alone()
    {
        Assert.Equal("100,Photo00.jpg", new VantorAvatar { IdAvatar = 100, TxAvatar = "Photo00.jpg" }.ToString());
        // The whole text is compared, so the lower-case name and the absence of any other member
        // both matter.
        Assert.Equal("""{"id":4711}""", WebJson.Serialize(new GetFriendDetailsParams { id = 4711 }));
    }

    /// <summary>
    /// Each row is the reply as received, then the text expected. C# escapes lie on top of the JSON
    /// ones, so the first row is a quoted string whose content is itself an object. In the
    /// unterminated row the last quote is escaped, so the literal never closes and the text comes
    /// back unchanged instead of failing.
    /// </summary>
    public static TheoryData<string?, string?> Replies => new()
    {
        // A wrapped object with escaped quotes comes out whole.
        { "\"{\\\"Success\\\":true,\\\"Message\\\":\\\"say \\\\\\\"hi\\\\\\\"\\\"}\"", "{\"Success\":true,\"Message\":\"say \\\"hi\\\"\"}" },
        // Accents, raw or escaped, and a line break survive the unwrapping.
        { "\"{\\\"Nome\\\":\\\"Jo\\u00e3o\\\"}\"", "{\"Nome\":\"João\"}" },
        { "\"{\\\"Nome\\\":\\\"Conceição\\\"}\"", "{\"Nome\":\"Conceição\"}" },
        { "\"linha 1\\nlinha 2\"", "linha 1\nlinha 2" },
        // Anything that is not a string literal stands as it is.
        { "{\"isBlocked\":false}", "{\"isBlocked\":false}" },
        { "42", "42" },
        { "", "" },
        { null, null },
        { "\"\"", "" },
        { "\"unterminated \\\"", "\"unterminated \\\"" },
        { "{\"a\":", "{\"a\":" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_wrapped_as_a_string_literal_is_decoded_and_any_other_stands(string? reply, string? expected) =>
        Assert.Equal(expected, WebJson.Unwrap(reply));

    [Fact]
    public void A_wrapped_reply_decodes_into_its_record_with_its_escapes_intact()
    {
        // Serializing text that is already JSON adds a second layer of escapes. Unwrap must take
        // off the outer layer only: if it decoded the inner one too, the quotes around Banido
        // would end the message early and the record could not be read.
        string wrapped = JsonSerializer.Serialize("""{"Sucesso":false,"Mensagem":"Usuário \"Banido\".\nTente de novo."}""");
        var reply = WebJson.Deserialize<Usuario.UsuarioVantorLogin>(WebJson.Unwrap(wrapped)!)!;
        Assert.Equal("Usuário \"Banido\".\nTente de novo.", reply.Mensagem);
    }
}
