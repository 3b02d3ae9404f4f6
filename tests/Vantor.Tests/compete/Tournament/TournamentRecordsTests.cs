/*
 * Tests the tournament records and the rules read from them: which sign-up window is open, who is
 * signed up, which map a tournament has, and how replies pass to and from JSON. Records are built
 * in code through Window or read by WebJson from short literals and the two fixtures. The rules
 * that depend on time take it from the installed clock, which the constructor sets to Now, so
 * window bounds are written relative to that instant. One test moves the clock instead of the
 * window.
 */
using System.Text.Json;
using Vantor.Zolt;

namespace Vantor.Tests.compete.Tournament;

public class TournamentRecordsTests : FreshWorldTest
{
    /// <summary>
    /// Noon on the same day as the dates in CalendarFixture. The clock starts here in each test.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly TournamentClock clock;

    // after the fresh world of the base, which would drop a clock put in a field's initialiser
    public TournamentRecordsTests() => clock = new TournamentClock(Now).Install();

    /// <summary>
    /// A second window left out becomes the default DateTime, in year 1, which the rules see as
    /// long past rather than as open-ended.
    /// </summary>
    private static Vantor.Tournament Window(int id, DateTime from, DateTime to, DateTime? from2 = null, DateTime? to2 = null) => new()
    {
        Id = id,
        InscricaoDe = from,
        InscricaoAte = to,
        InscricaoDe2 = from2 ?? default,
        InscricaoAte2 = to2 ?? default,
    };

    [Theory]
    // now relative to the first window of ativo: start included, end excluded
    [InlineData(0, "ativo")]
    [InlineData(-1, null)]
    [InlineData(60, null)]   // at InscricaoAte
    [InlineData(59, "ativo")]
    public void The_open_sign_up_window_includes_its_start_and_excludes_its_end(int minutesFromStart, string? expected)
    {
        // A positive number puts the start in the past. With 60 the window ran from 11:00 to 12:00
        // and its end equals now, so it is closed; with -1 it opens at 12:01.
        var start = Now.AddMinutes(-minutesFromStart);
        var reply = new TournamentResponse { ativo = Window(1, start, start.AddMinutes(60)) };
        // Inline data cannot hold a record, so the result is turned into a name. Only ativo is
        // filled, so a result that is not null must be that slot.
        Assert.Equal(expected, reply.InscricaoAtivo is null ? null : "ativo");
    }

    [Fact]
    public void The_second_window_counts_only_for_the_next_tournament()
    {
        var past = Now.AddDays(-3);
        // Both tournaments get the same closed first window and the same second one, open from
        // 11:00 to 13:00. Only the slot they sit in differs.
        var second = (Now.AddHours(-1), Now.AddHours(1));
        var ativo = Window(1, past, past.AddDays(1), second.Item1, second.Item2);
        var proximo = Window(2, past, past.AddDays(1), second.Item1, second.Item2);

        Assert.Null(new TournamentResponse { ativo = ativo }.InscricaoAtivo);
        Assert.Same(proximo, new TournamentResponse { ativo = ativo, proximo = proximo }.InscricaoAtivo);
        // the first window of ativo wins over proximo's
        var openAtivo = Window(1, Now.AddHours(-1), Now.AddHours(1));
        Assert.Same(openAtivo, new TournamentResponse { ativo = openAtivo, proximo = proximo }.InscricaoAtivo);
        // an id of 0 is no tournament
        Assert.Null(new TournamentResponse { proximo = Window(0, Now.AddHours(-1), Now.AddHours(1)) }.InscricaoAtivo);
    }

    /// <summary>
    /// The value may come as a boolean, a text or a number. Its text is compared with true in any
    /// letter case, so 1 gives "1" and does not count.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"True\"", true)]
    [InlineData("\"false\"", false)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("null", false)]
    [InlineData(null, false)]
    public void Participando_is_read_through_its_text_form(string? json, bool signedUp)
    {
        // A C# null leaves the member out, while the text "null" writes a JSON null. Both must
        // read as not signed up.
        var text = json is null ? "{\"Id\":5}" : "{\"Id\":5,\"Participando\":" + json + "}";
        var t = WebJson.Deserialize<Vantor.Tournament>(text)!;
        Assert.Equal(signedUp, TorneioUtil.ParticipaDeTorneio(t));
        // a value set in code reads the same way
        Assert.True(TorneioUtil.ParticipaDeTorneio(new Vantor.Tournament { Id = 1, Participando = true }));
    }

    [Theory]
    // InscricaoAte2 in hours from now, Participando json, expected
    [InlineData(2, null, true)]
    [InlineData(2, "false", true)]
    [InlineData(2, "true", false)]
    [InlineData(2, "1", true)]      // 1 is not signed up
    [InlineData(-1, null, false)]   // after the second window, even with the first open
    [InlineData(0, null, true)]     // at exactly its end the date is not before now
    public void Sign_up_is_possible_until_the_end_of_the_second_window(int hours, string? participando, bool can)
    {
        // The "s" format writes no offset, as in 2026-05-10T11:00:00, and such a date is read as
        // UTC. The first window is open in every case, so the result turns on InscricaoAte2 and
        // Participando. Here the end itself still counts, unlike in InscricaoAtivo.
        var json = "{\"Id\":3,\"InscricaoDe\":\"" + Now.AddHours(-1).ToString("s") + "\",\"InscricaoAte\":\"" + Now.AddHours(5).ToString("s")
                   + "\",\"InscricaoAte2\":\"" + Now.AddHours(hours).ToString("s") + "\""
                   + (participando is null ? "" : ",\"Participando\":" + participando) + "}";
        Assert.Equal(can, TorneioUtil.PodeSeInscreverEmTorneio(WebJson.Deserialize<Vantor.Tournament>(json)));
    }

    [Fact]
    public void Without_a_second_window_no_sign_up_is_possible()
    {
        // The first window is open, but the unset InscricaoAte2 lies before now, and that alone
        // refuses the sign-up.
        Assert.False(TorneioUtil.PodeSeInscreverEmTorneio(Window(3, Now.AddHours(-1), Now.AddHours(1))));
        Assert.False(TorneioUtil.PodeSeInscreverEmTorneio(null));
    }

    /// <summary>
    /// Types 1 and 2 have a map and the others tested have none. An id of 0 overrides the type, so
    /// type 1 with id 0 gives NONE.
    /// </summary>
    [Theory]
    [InlineData(1, 1, MapType.CLASSIC)]
    [InlineData(1, 2, MapType.ROMA)]
    [InlineData(1, 3, MapType.NONE)]
    [InlineData(1, 4, MapType.NONE)]
    [InlineData(0, 1, MapType.NONE)]
    [InlineData(0, 2, MapType.NONE)]
    public void The_map_of_a_tournament(int id, int tipo, MapType map)
    {
        var t = new Vantor.Tournament { Id = id, Tipo = (ETournamentType)tipo };
        Assert.Equal(map, TorneioUtil.GetTorneioTipo(t));
        Assert.Equal(map == MapType.CLASSIC, TorneioUtil.IsTorneioClassico(t));
        Assert.Equal(map == MapType.ROMA, TorneioUtil.IsTorneioRomano(t));
        // The summary is a separate type with its own overloads, which must agree with those for
        // the full tournament.
        var s = new TornamentSummary { Id = id, Tipo = (ETournamentType)tipo };
        Assert.Equal(map == MapType.CLASSIC, TorneioUtil.IsTorneioClassico(s));
        Assert.Equal(map == MapType.ROMA, TorneioUtil.IsTorneioRomano(s));
        Assert.Equal(id != 0, TorneioUtil.TorneioValido(s));
        Assert.Equal(MapType.NONE, TorneioUtil.GetTorneioTipo(null));
    }

    /// <summary>
    /// The start decides the form: with an end it prints a range, without one a single place. An
    /// end with no start counts as no range at all.
    /// </summary>
    [Theory]
    [InlineData(false, 4, 10, "(GERAL)[4 - 10]")]
    [InlineData(true, 1, null, "(VIP)[1]")]
    [InlineData(false, null, 3, "(GERAL)[SEMRANGE?]")]
    public void The_text_of_a_prize_row(bool vip, int? start, int? end, string text) =>
        Assert.Equal(text, new TournamentReward { Vip = vip, RangeStart = start, RangeEnd = end }.ToString());

    /// <summary>
    /// Mixes the date forms a reply may carry: no offset, Z, -03:00 and +02:00. It also has an
    /// unknown member, a slot with id 0 and a null slot, none of which may fail the reading.
    /// </summary>
    private const string CalendarFixture = """
        {
          "Ativo": { "Id": 7, "Titulo": "Copa", "Tipo": 2, "JogosDe": "2026-05-10T09:00:00", "JogosAte": "2026-05-10T15:00:00Z",
                     "InscricaoDe": "2026-05-10T10:00:00-03:00", "InscricaoAte": "2026-05-10T18:00:00+02:00",
                     "Participando": "TRUE", "MaxJogadas": 10, "Jogadas": 3, "TipoDeInscricao": 2, "Unknown": [1, 2] },
          "Proximo": { "Id": 0 },
          "Ranking": null
        }
        """;

    [Fact]
    public void The_calendar_reads_aliases_absent_members_and_offsets_as_utc()
    {
        var reply = WebJson.Deserialize<TournamentResponse>(CalendarFixture)!;
        var a = reply.ativo!;
        // Both spellings must give the same object, not two copies read apart.
        Assert.Same(a, reply.Ativo);
        Assert.Equal(7, a.Id);
        Assert.Equal(ETournamentType.Romano, a.Tipo);
        Assert.Equal(ESubcriptionType.Anuncios, a.TipoDeInscricao);
        Assert.Equal(new DateTime(2026, 5, 10, 9, 0, 0, DateTimeKind.Utc), a.JogosDe);
        // DateTime equality ignores Kind, so the comparison above would pass for a local time too.
        // The kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, a.JogosDe.Kind);
        Assert.Equal(new DateTime(2026, 5, 10, 15, 0, 0), a.JogosAte);
        // 10:00 at -03:00 is 13:00 UTC, and 18:00 at +02:00 is 16:00 UTC.
        Assert.Equal(new DateTime(2026, 5, 10, 13, 0, 0), a.InscricaoDe);
        Assert.Equal(new DateTime(2026, 5, 10, 16, 0, 0), a.InscricaoAte);
        // A date missing from the JSON stays at the default value and a missing number at 0;
        // neither fails the reading.
        Assert.Equal(default, a.RankingAte);
        Assert.Equal(0, a.Vitorias);
        Assert.True(TorneioUtil.ParticipaDeTorneio(a));
        Assert.True(TorneioUtil.TorneioInvalido(reply.proximo));
        Assert.Null(reply.Ranking);

        // the offsets put the window at 13:00 to 16:00 UTC
        clock.Now = new DateTime(2026, 5, 10, 13, 0, 0);
        Assert.Same(a, reply.InscricaoAtivo);
        clock.Now = new DateTime(2026, 5, 10, 16, 0, 0);
        Assert.Null(reply.InscricaoAtivo);
    }

    [Fact]
    public void A_written_calendar_reads_back_the_same()
    {
        var reply = WebJson.Deserialize<TournamentResponse>(CalendarFixture)!;
        var again = WebJson.Deserialize<TournamentResponse>(WebJson.Serialize(reply))!;
        Assert.Equal(reply.ativo!.InscricaoDe, again.ativo!.InscricaoDe);
        // If the written date lost its UTC mark or were shifted on reading, the round trip would
        // move the window.
        Assert.Equal(DateTimeKind.Utc, again.ativo.InscricaoDe.Kind);
        Assert.True(TorneioUtil.ParticipaDeTorneio(again.ativo));
    }

    /// <summary>
    /// Holds the three shapes of a prize row: a start alone, a start with an end, and neither. The
    /// date has half a second, which must come out as 500 milliseconds.
    /// </summary>
    private const string CheckFixture = """
        {"Ativo":null,"Proximo":{"Id":4,"Titulo":"Liga","Tipo":1,"InscricaoDe":"2026-05-11T00:00:00.5","MaxJogadas":10,"Energias":50,
          "Rewards":[{"RangeStart":1,"Description":"Troféu","Vip":false,"BadgePath":"b1.png","RewardPath":"r1.png","IsFisico":true},
                     {"RangeStart":4,"RangeEnd":10,"Vip":true},
                     {"Description":"sem faixa"}]},
         "Ranking":{"Id":3}}
        """;

    [Fact]
    public void The_check_reply_reads_summaries_and_prize_rows_with_their_defaults()
    {
        var check = WebJson.Deserialize<TournamentCheckResponse>(CheckFixture)!;
        Assert.Null(check.Ativo);
        var p = check.Proximo!;
        Assert.Equal(new DateTime(2026, 5, 11, 0, 0, 0, 500), p.InscricaoDe);
        Assert.Equal(3, p.Rewards!.Count);
        Assert.Equal("(GERAL)[1]", p.Rewards[0].ToString());
        Assert.True(p.Rewards[0].IsFisico);
        Assert.Equal("(VIP)[4 - 10]", p.Rewards[1].ToString());
        // Texts missing from a row come back empty rather than null, whereas a missing RangeStart
        // stays null, so "no range" can be told from a number.
        Assert.Equal("", p.Rewards[1].Description);
        Assert.Equal("", p.Rewards[1].BadgePath);
        Assert.Equal("", p.Rewards[1].RewardPath);
        Assert.Null(p.Rewards[2].RangeStart);
        Assert.Equal(3, check.Ranking!.Id);
    }

    /// <summary>
    /// The flag has three values. Left out it is null, which the reward check in the manager treats
    /// differently from false.
    /// </summary>
    [Theory]
    [InlineData("{\"UserPosition\":12,\"IsVip\":false,\"Total\":345,\"ListaRankingGeral\":[{\"Apelido\":\"ANA\",\"Posicao\":1}]}", false)]
    [InlineData("{\"UserPosition\":1,\"IsVip\":true}", true)]
    [InlineData("{\"UserPosition\":1}", null)]
    public void The_ranking_reply_tells_an_absent_vip_flag(string json, bool? vip)
    {
        var r = WebJson.Deserialize<TournamentRankingResponse>(json)!;
        Assert.Equal(vip, r.IsVip);
    }

    [Fact]
    public void The_sign_up_body_has_its_two_members_and_the_reply_its_failure()
    {
        // Comparing the whole text fixes the order of the members and shows that the enum is
        // written as its number, not its name.
        Assert.Equal("{\"Tipo\":4,\"TestInscricao\":true}",
            WebJson.Serialize(new TournamentSubcription { Tipo = ESubcriptionType.Compra, TestInscricao = true }));
        var reply = WebJson.Deserialize<TournamentSubcriptionResponse>("{\"Sucesso\":false,\"Mensagem\":\"Tournament.Api.Subscription.Message.2\"}")!;
        Assert.True(reply.Falha);
        // Falha follows from Sucesso being false. It is not part of the reply's JSON, so it must
        // not be written out either.
        Assert.DoesNotContain("Falha", WebJson.Serialize(reply));
    }

    [Fact]
    public void The_login_tournament_reads_its_phase_and_writes_itself_as_json()
    {
        var t = WebJson.Deserialize<Torneio>("{\"IdTorneio\":9,\"DataInicio\":\"2026-05-01T00:00:00\",\"DataFim\":\"2026-05-02T00:00:00+01:00\",\"Fase\":2,\"Price\":1.5,\"UrlRegulamento\":\"https://x\"}")!;
        Assert.Equal(Torneio.TorneioFase.EmAndamento, t.Fase);
        // Midnight on 2 May at +01:00 is 23:00 UTC on the day before.
        Assert.Equal(new DateTime(2026, 5, 1, 23, 0, 0), t.DataFim);
        Assert.Equal(1.5m, t.Price);
        // ToString gives JSON that the same reader accepts, so the text can be turned back into a
        // record.
        var again = WebJson.Deserialize<Torneio>(t.ToString())!;
        Assert.Equal(t.DataFim, again.DataFim);
        Assert.Equal(9, again.IdTorneio);
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(t.ToString()).RootElement.ValueKind);
    }

    /// <summary>
    /// One bad date makes the whole record unreadable instead of leaving that date at its default.
    /// TryDeserialize reports this with null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("\"yesterday\"")]
    [InlineData("12")]
    public void A_date_that_is_no_date_fails_the_reply(string value) =>
        Assert.Null(WebJson.TryDeserialize<Vantor.Tournament>("{\"Id\":1,\"JogosDe\":" + value + "}", out _));
}
