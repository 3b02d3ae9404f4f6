using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Zolt;

namespace Vantor;

/// <summary>A tournament's kind; only the first two name a map.</summary>
public enum ETournamentType
{
    Classico = 1,
    Romano = 2,
    TesteClassico = 3,
    TesteRomano = 4,
}

/// <summary>How a player pays the entry of a tournament.</summary>
public enum ESubcriptionType
{
    Energias = 1,
    Anuncios = 2,
    Compra = 4,
}

/// <summary>One tournament as the main menu sees it.</summary>
public class Tournament
{
    public int Id { get; set; }
    public string? Titulo { get; set; }
    public string? Descricao { get; set; }
    public int Status { get; set; }
    public int Modo { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime JogosDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime JogosAte { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoAte { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoDe2 { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoAte2 { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime RankingDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime RankingAte { get; set; }
    /// <summary>Any JSON value; read through its text form, so "TRUE" counts and 1 does not.</summary>
    public object? Participando { get; set; }
    public int Posicao { get; set; }
    public int Participantes { get; set; }
    public int MaxJogadas { get; set; }
    public int Jogadas { get; set; }
    public int Vitorias { get; set; }
    public int Pontuacao { get; set; }
    public ESubcriptionType TipoDeInscricao { get; set; }
    public ETournamentType Tipo { get; set; }
    public int Energias { get; set; }
    public string? TextoRanking1 { get; set; }
    public string? TextoRanking2 { get; set; }
    public string? TextoRanking3 { get; set; }
    public string? TextoRanking4a10 { get; set; }
    public string? TextoRankingVip1 { get; set; }
    public string? TextoRankingVip2 { get; set; }
    public string? TextoRankingVip3 { get; set; }
    public string? TextoRankingVip4a10 { get; set; }
}

/// <summary>The reply of "TorneioV2": the current, the next and the published tournament.</summary>
public class TournamentResponse
{
    public Tournament? ativo { get; set; }
    public Tournament? proximo { get; set; }
    public Tournament? Ranking { get; set; }

    // The names are matched without regard to case, so "Ativo" and "Proximo" already read into the fields above.
    [JsonIgnore] public Tournament? Ativo { get => ativo; set => ativo = value; }
    [JsonIgnore] public Tournament? Proximo { get => proximo; set => proximo = value; }

    /// <summary>The tournament open for sign-up now; the second window counts only for the next one.</summary>
    [JsonIgnore]
    public Tournament? InscricaoAtivo
    {
        get
        {
            var now = TorneioUtil.UtcNow;
            if (ativo is { Id: > 0 } a && Tools.IsBetween(now, a.InscricaoDe, a.InscricaoAte)) return a;
            if (proximo is { Id: > 0 } p)
            {
                if (Tools.IsBetween(now, p.InscricaoDe, p.InscricaoAte)) return p;
                if (Tools.IsBetween(now, p.InscricaoDe2, p.InscricaoAte2)) return p;
            }
            return null;
        }
    }
}

/// <summary>One prize row of a tournament.</summary>
public class TournamentReward
{
    public int? RangeStart;
    public int? RangeEnd;
    public string Description = "";
    public bool Vip;
    public string BadgePath = "";
    public string RewardPath = "";
    public bool IsFisico;

    public override string ToString()
    {
        var list = Vip ? "(VIP)" : "(GERAL)";
        if (RangeStart is not { } start) return list + "[SEMRANGE?]";
        var s = start.ToString(CultureInfo.InvariantCulture);
        return RangeEnd is { } end
            ? list + "[" + s + " - " + end.ToString(CultureInfo.InvariantCulture) + "]"
            : list + "[" + s + "]";
    }
}

/// <summary>One tournament as the mode choice sees it, with its prize rows.</summary>
public class TornamentSummary
{
    public int Id { get; set; }
    public string? Titulo { get; set; }
    public string? Descricao { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime JogosDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime JogosAte { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime InscricaoAte { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime RankingDe { get; set; }
    [JsonConverter(typeof(UtcDateConverter))] public DateTime RankingAte { get; set; }
    public int MaxJogadas { get; set; }
    public int Energias { get; set; }
    public string? TextoRanking1 { get; set; }
    public string? TextoRanking2 { get; set; }
    public string? TextoRanking3 { get; set; }
    public string? TextoRanking4a10 { get; set; }
    public string? TextoRankingVip1 { get; set; }
    public string? TextoRankingVip2 { get; set; }
    public string? TextoRankingVip3 { get; set; }
    public string? TextoRankingVip4a10 { get; set; }
    public ETournamentType Tipo { get; set; }
    public List<TournamentReward>? Rewards { get; set; }
}

/// <summary>The reply of "TournamentCheck".</summary>
public class TournamentCheckResponse
{
    public TornamentSummary? Ativo { get; set; }
    public TornamentSummary? Proximo { get; set; }
    public TornamentSummary? Ranking { get; set; }
}

/// <summary>The body of a sign-up: the plan and whether it is only a test.</summary>
public class TournamentSubcription
{
    public ESubcriptionType Tipo { get; set; }
    public bool TestInscricao { get; set; }
}

/// <summary>The reply of a sign-up or a withdrawal; the message is a language key "title/body".</summary>
public class TournamentSubcriptionResponse
{
    public bool Sucesso { get; set; }
    public string? Mensagem { get; set; }
    [JsonIgnore] public bool Falha => !Sucesso;
}

/// <summary>One row of a tournament ranking.</summary>
public class TournamentRanking
{
    public string? Apelido { get; set; }
    public string? Foto { get; set; }
    public int Posicao { get; set; }
    public int Pontuacao { get; set; }
    public int IdVantorGames { get; set; }
}

/// <summary>A tournament ranking: both lists and the player's own place.</summary>
public class TournamentRankingResponse
{
    public int UserPosition { get; set; }
    /// <summary>Which list the player is ranked in; null when the reply lacks it.</summary>
    public bool? IsVip { get; set; }
    public List<TournamentRanking?>? ListaRankingVip { get; set; }
    public List<TournamentRanking?>? ListaRankingGeral { get; set; }
    public int Total { get; set; }
}

/// <summary>The tests every tournament screen applies to the records.</summary>
public static class TorneioUtil
{
    internal static DateTime UtcNow => Tools.Clock.GetUtcNow().UtcDateTime;

    public static bool TorneioValido(Tournament? t) => t is not null && t.Id != 0;
    public static bool TorneioValido(TornamentSummary? t) => t is not null && t.Id != 0;
    public static bool TorneioInvalido(Tournament? t) => !TorneioValido(t);
    public static bool TorneioInvalido(TornamentSummary? t) => !TorneioValido(t);
    public static bool IsTorneioClassico(Tournament? t) => TorneioValido(t) && t!.Tipo == ETournamentType.Classico;
    public static bool IsTorneioClassico(TornamentSummary? t) => TorneioValido(t) && t!.Tipo == ETournamentType.Classico;
    public static bool IsTorneioRomano(Tournament? t) => TorneioValido(t) && t!.Tipo == ETournamentType.Romano;
    public static bool IsTorneioRomano(TornamentSummary? t) => TorneioValido(t) && t!.Tipo == ETournamentType.Romano;

    public static MapType GetTorneioTipo(Tournament? t) =>
        IsTorneioClassico(t) ? MapType.CLASSIC : IsTorneioRomano(t) ? MapType.ROMA : MapType.NONE;

    /// <summary>Signed up: the text form of <c>Participando</c> reads as the boolean true.</summary>
    public static bool ParticipaDeTorneio(Tournament? t)
    {
        if (t?.Participando is not { } value) return false;
        var text = value switch
        {
            JsonElement { ValueKind: JsonValueKind.Null } => null,
            JsonElement e => e.ToString(),
            bool b => b ? bool.TrueString : bool.FalseString,
            _ => Convert.ToString(value, CultureInfo.InvariantCulture),
        };
        return text is not null && bool.TryParse(text.Trim(), out var yes) && yes;
    }

    /// <summary>Sign-up is possible until the end of the second window, for a player not signed up.</summary>
    public static bool PodeSeInscreverEmTorneio(Tournament? t)
    {
        if (t is null) return false;
        if (Tools.IsBefore(t.InscricaoAte2, UtcNow)) return false;
        if (t.Participando is null or JsonElement { ValueKind: JsonValueKind.Null }) return true;
        return !ParticipaDeTorneio(t);
    }
}
