/*
 * Carries the player's profile data as plain records: balance, ratings, rank progress, statistics,
 * match history, avatars and inventory. Almost all of it is storage without checks, so a reference
 * member without an initializer stays null until it is filled. The exception is the match
 * participant in Partida: its constructor settles which picture to use, and its JSON converter
 * collects the constructor's inputs first and fills the remaining members afterwards. VantorAvatar
 * holds no picture itself but passes its name or address to the shared ServerManager, which
 * answers through a callback.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor;

// Counters, coin balance, ratings, rank progress, statistics, match history, avatars, the
// inventory reply, the editor's states and cities and the profile view model.

/// <summary>The coin balance.</summary>
public partial class Extrato
{
    public int IdUsuario { get; set; }
    public decimal NuSaldoMoeda { get; set; }

    /// <summary>
    /// Numbering starts at 1, so the default value 0 matches none of these names.
    /// </summary>
    public enum EnOrigemValor
    {
        BonusDiario = 1,
        Presente = 2,
        Compra = 3,
        JogoRapido = 4,
    }
}

/// <summary>Experience, victories and abandons, in total and of the current period.</summary>
public partial class UserGameData
{
    public int ExperienciaTotal { get; set; }
    public int VitoriasTotal { get; set; }
    public int PartidasAbandonadasTotal { get; set; }
    public int ExperienciaPeriodo { get; set; }
    public int VitoriasPeriodo { get; set; }
    public int PartidasAbandonadasPeriodo { get; set; }
    /// <summary>
    /// Null until set, which differs from an empty list, so check before looping.
    /// </summary>
    public List<UserRatingItem>? Rating { get; set; }
}

/// <summary>One kind of rating other players gave, with its count and share.</summary>
public partial class UserRatingItem
{
    public string? Rating { get; set; }
    public int Total { get; set; }
    public decimal Percentual { get; set; }
}

/// <summary>Military-rank progress.</summary>
public partial class UsuarioPatente
{
    public int Id { get; set; }
    public int IdProxima { get; set; }
    public int Vitorias { get; set; }
    public int Derrotas { get; set; }
    public int VitoriasSobe { get; set; }
    public int DerrotasDesce { get; set; }
}

/// <summary>The statistics of the profile's information tab.</summary>
public partial class UsuarioEstatisticas
{
    /// <summary>Playing time in minutes.</summary>
    public long TempoJogo { get; set; }
    /// <summary>
    /// Both totals start as null; a record without them does not read as zero victories and
    /// defeats.
    /// </summary>
    public Totalizadores? Totalizadores30Dias { get; set; }
    public Totalizadores? TotalizadoresGeral { get; set; }
    public List<EstatisticaItem>? Itens { get; set; }

    public partial class Totalizadores
    {
        public int Vitorias { get; set; }
        public int Derrotas { get; set; }
        public int Abandonos { get; set; }
        public int Pontos { get; set; }
    }

    public partial class EstatisticaItem
    {
        public EnTipoEstatisticaItem Tipo { get; set; }
        public string? Titulo { get; set; }
        public string? Dados { get; set; }
        public string? Valor { get; set; }
    }

    /// <summary>
    /// The explicit numbers tie each name to its value, so the entries may be reordered but not
    /// renumbered. A row whose Tipo was not set holds 0, which has no name here.
    /// </summary>
    public enum EnTipoEstatisticaItem
    {
        TempoDeJogo = 1,
        NumeroDePartidas = 2,
        QuantidadeAcertosCategoria = 3,
        MediaDicasAcerto = 4,
        MediaRatingOutrosJogadores = 5,
        VitoriasConsecutivas = 6,
        TotalVitorias = 7,
        TotalDerrotas = 8,
        TropasGanhas = 9,
        TropasPerdidas = 10,
        ObjetivosMaisAtingidos = 11,
        ContinentesMaisConquistados = 12,
        TotalAtributosOutrosJogadores = 13,
    }

    /// <summary>A raw statistics row; nothing reads it.</summary>
    public partial class EstatisticasResult
    {
        public int id_estatistica { get; set; }
        public string? tx_titulo { get; set; }
        /// <summary>
        /// Nullable, so a row without a value stays distinguishable from one whose value is 0.
        /// </summary>
        public long? nu_valor { get; set; }
    }
}

/// <summary>One match of the history.</summary>
public partial class Partida
{
    public long IdJogo { get; set; }
    /// <summary>The game-server room; its prefix tells the kind and the map.</summary>
    public string? IdRoom { get; set; }
    public bool Vencedor { get; set; }
    public int Posicao { get; set; }
    public DateTime Data { get; set; }
    /// <summary>
    /// Elements are built by JogadorConverter. The list itself may be null, and a JSON null inside
    /// it becomes a null element.
    /// </summary>
    public List<Jogador>? Jogadores { get; set; }

    /// <summary>One participant; made through its constructor, which settles the avatar.</summary>
    [JsonConverter(typeof(JogadorConverter))]
    public partial class Jogador
    {
        /// <summary>The games portal's picture for avatar 2 without an address of its own.</summary>
        public const string PortalDefaultAvatar = "https://portal.vantor.invalid/avatars/default/alienigena_big.png";
        /// <summary>
        /// The constructor puts the URI-escaped Facebook id in place of {0}.
        /// </summary>
        public const string FacebookPictureFormat = "https://graph.facebook.com/{0}/picture?width=128&height=128";
        /// <summary>
        /// Belongs with DefaultPhoto: the constructor assigns the two together, so an id of 100 set
        /// there comes with that picture name.
        /// </summary>
        public const int DefaultPhotoId = 100;
        public const string DefaultPhoto = "Photo00.jpg";

        /// <summary>
        /// Only ids 1 and 2 are adjusted, and only when the picture is no address; other ids keep
        /// both arguments, even a null picture. For example, (2, "a.png", null) keeps id 2 and gets
        /// PortalDefaultAvatar, (1, "a.png", null) becomes id 100 with "Photo00.jpg", and (1, null,
        /// "123") keeps id 1 and gets the Facebook address for 123.
        /// </summary>
        public Jogador(int idAvatar, string? avatar, string? sFacebook)
        {
            IdAvatar = idAvatar;
            Avatar = avatar;
            // A missing picture counts as a name without an address.
            bool isAddress = avatar?.Contains("http", StringComparison.Ordinal) == true;
            // The test behind isAddress is case-sensitive and finds "http" anywhere in the text,
            // so "https" passes too while "HTTP" does not.
            if (idAvatar == 2 && !isAddress) Avatar = PortalDefaultAvatar;
            else if (idAvatar == 1 && !isAddress)
            {
                // Without a Facebook id no address can be built, so the id changes along with the
                // picture; later readers see 100, not the 1 that was passed in.
                if (string.IsNullOrEmpty(sFacebook))
                {
                    IdAvatar = DefaultPhotoId;
                    Avatar = DefaultPhoto;
                }
                else Avatar = string.Format(CultureInfo.InvariantCulture, FacebookPictureFormat, Uri.EscapeDataString(sFacebook));
            }
        }

        /// <summary>
        /// IdAvatar and Avatar have no setter on purpose of the converter's second pass: it skips
        /// members that cannot be written. With a setter, the raw JSON value would overwrite what
        /// the constructor settled.
        /// </summary>
        public int IdAvatar { get; }
        public string? Avatar { get; }
        public int Id { get; set; }
        public int IdVantor { get; set; }
        public int frameId { get; set; }
        public string? Apelido { get; set; }
        public bool Vencedor { get; set; }
        public int Posicao { get; set; }
        /// <summary>Index in the current map's colour list; -1 for none.</summary>
        public int Cor { get; set; }
        public bool hasAbandoned { get; set; }
        public bool hasEliminated { get; set; }
        public bool hasDeservedPoints { get; set; }
    }

    /// <summary>
    /// Reads a participant through its constructor from "IdAvatar", "Avatar" and "sFacebook"
    /// (read and dropped), then sets the other members by name; writes every member.
    /// </summary>
    public sealed class JogadorConverter : JsonConverter<Jogador>
    {
        /// <summary>
        /// Looked up once and shared by reading and writing. A new public property on Jogador joins
        /// the JSON through this array without further code; constants are fields and stay out.
        /// </summary>
        private static readonly PropertyInfo[] Members = typeof(Jogador).GetProperties(BindingFlags.Public | BindingFlags.Instance);

        /// <summary>
        /// Goes over the object twice because the constructor needs its three inputs together,
        /// while JSON properties may come in any order: "Avatar" can precede "IdAvatar".
        /// </summary>
        public override Jogador? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // The serializer normally settles null for a reference type without calling the
            // converter, so this serves direct calls.
            if (reader.TokenType == JsonTokenType.Null) return null;
            // Consumes the whole value and leaves the reader on its last token, as a converter
            // must. The elements are valid only until the document is disposed, at the end of this
            // method.
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("a participant must be an object");
            // An absent "IdAvatar" leaves 0, for which the constructor changes nothing.
            int idAvatar = 0;
            string? avatar = null, facebook = null;
            foreach (var p in root.EnumerateObject())
            {
                // If a name is repeated, the last one wins. A JSON null for the id throws a
                // JsonException, since int cannot hold it.
                if (Is(p, nameof(Jogador.IdAvatar))) idAvatar = p.Value.Deserialize<int>(options);
                else if (Is(p, nameof(Jogador.Avatar))) avatar = p.Value.Deserialize<string?>(options);
                else if (Is(p, "sFacebook")) facebook = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText();
            }
            var player = new Jogador(idAvatar, avatar, facebook);
            foreach (var p in root.EnumerateObject())
            {
                // Finds no member for "IdAvatar" and "Avatar", which are read-only, nor for
                // "sFacebook" and unknown names; these are skipped without an error.
                var member = Array.Find(Members, m => m.CanWrite && Is(p, m.Name));
                if (member is null) continue;
                // Converts with the property's own type and the caller's options, so a value of
                // the wrong kind throws and fails the whole participant. Absent members keep their
                // defaults.
                member.SetValue(player, p.Value.Deserialize(member.PropertyType, options));
            }
            return player;
        }

        /// <summary>
        /// Writes the settled avatar and no "sFacebook". Reading the result back gives the same
        /// avatar: the built addresses contain "http", and id 100 is left alone by the constructor.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Jogador value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            foreach (var m in Members)
            {
                // Uses the C# name as declared; a naming policy in the options and attributes such
                // as JsonIgnore on a Jogador property have no effect here.
                writer.WritePropertyName(m.Name);
                JsonSerializer.Serialize(writer, m.GetValue(value), m.PropertyType, options);
            }
            writer.WriteEndObject();
        }

        /// <summary>
        /// Ignores case whatever the options say, so "idavatar" and "IdAvatar" are the same member.
        /// </summary>
        private static bool Is(JsonProperty p, string name) => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>The rating one player gives another after a match.</summary>
public partial class RatingModel
{
    public string? idRoom { get; set; }
    public int idUsuarioAutor { get; set; }
    public int idUsuario { get; set; }
    public int idRating { get; set; }
}

/// <summary>One entry of the avatar catalogue.</summary>
public partial class VantorAvatar
{
    public int IdAvatar { get; set; }
    /// <summary>The picture's name or address.</summary>
    public string? TxAvatar { get; set; }
    public bool onlyVip { get; set; }

    /// <summary>
    /// Gives "7,a.png" for id 7; a null picture leaves "7,".
    /// </summary>
    public override string ToString() => IdAvatar.ToString(CultureInfo.InvariantCulture) + "," + TxAvatar;

    /// <summary>Loads the picture through the picture loader, which calls the callback.</summary>
    public virtual void GetSprite(Engine.Component? component, Action<Engine.Ui.Sprite?> callback) =>
        ServerManager.instance.GetAvatarSprite(TxAvatar ?? "", callback);
}

/// <summary>The player's items and the items in use, each an encoded text.</summary>
public partial class InventoryResponse
{
    public string? inventory { get; set; }
    /// <summary>Slash-separated ids: the applied avatar frame, then the applied battle sound.</summary>
    public string? appliedInventory { get; set; }
}

/// <summary>The profile editor's states and their cities.</summary>
public partial class StateCityData
{
    /// <summary>
    /// The state and city records use public fields, which System.Text.Json skips unless the
    /// options include fields.
    /// </summary>
    public List<State>? estados;
}

public partial class State
{
    public string? uf;
    public string? nome;
    public List<City>? cidades;
}

public partial class City
{
    public string? id;
    public string? nome;
}

/// <summary>What the profile popup could show, in one record.</summary>
public partial class NewProfileModel
{
    public int personHits { get; set; }
    public int yearHits { get; set; }
    public int placeHits { get; set; }
    public int thingHits { get; set; }
    public int id { get; set; }
    public int idVantorGames { get; set; }
    public string? name { get; set; }
    public bool isVip { get; set; }
    public string? avatar { get; set; }
    public int idAvatar { get; set; }
    public int level { get; set; }
    public string? rank { get; set; }
    public int likeAmount { get; set; }
    public string? clan { get; set; }
    public DateTime playerSince { get; set; }
    public int age { get; set; }
    public string? city { get; set; }
    public string? maritalStatus { get; set; }
    public string? team { get; set; }
    public int victories30 { get; set; }
    public int losts30 { get; set; }
    public int abandons30 { get; set; }
    public int points30 { get; set; }
    /// <summary>
    /// A TimeSpan, unlike the minute count in UsuarioEstatisticas.TempoJogo: 90 there corresponds
    /// to 01:30:00 here.
    /// </summary>
    public TimeSpan timePlaying { get; set; }
    public int victories { get; set; }
    public int losts { get; set; }
    public int abandons { get; set; }
    public int points { get; set; }
    public int goldAchieve { get; set; }
    public int silverAchieve { get; set; }
    public int copperAchieve { get; set; }
    public List<HistoricMatchModel>? matches { get; set; }
    public List<AchievementModel>? achieves { get; set; }

    public partial class HistoricMatchModel
    {
        public int id { get; set; }
        public bool isWinner { get; set; }
        public DateTime date { get; set; }
        public List<HistoricPlayerModel>? players { get; set; }
    }

    public partial class HistoricPlayerModel
    {
        public int id { get; set; }
        public int idVantor { get; set; }
        public string? name { get; set; }
        public string? avatar { get; set; }
        public bool isWinner { get; set; }
        /// <summary>
        /// The colour is held as three separate numbers, whereas Partida.Jogador.Cor is an index
        /// that needs the map's colour list to resolve.
        /// </summary>
        public int colorR { get; set; }
        public int colorG { get; set; }
        public int colorB { get; set; }
    }

    public partial class AchievementModel
    {
        public int id { get; set; }
        public string? name { get; set; }
        public int progressCurrent { get; set; }
        /// <summary>
        /// Nothing keeps this above zero or above progressCurrent, so check it before dividing.
        /// </summary>
        public int progressTotal { get; set; }
        public string? progressText { get; set; }
        /// <summary>
        /// The three medal flags are independent; setting gold does not set silver or copper.
        /// </summary>
        public bool hasCopperMedal { get; set; }
        public bool hasSilverMedal { get; set; }
        public bool hasGoldMedal { get; set; }
    }
}

// Match records that the client carries without reading them.

public partial class Jogo
{
    public long IdJogo { get; set; }
    public string? IdRoom { get; set; }
    public int IdJogador1 { get; set; }
    public int IdJogador2 { get; set; }
    public decimal NuPontos1 { get; set; }
    public decimal NuPontos2 { get; set; }
    public int IdJogadorVencedor { get; set; }
    public int IdJogadorAbandono { get; set; }
    public string? TxGameState { get; set; }
    /// <summary>
    /// Not nullable, so a missing date reads as the first day of year 1 rather than null.
    /// </summary>
    public DateTime DtCriacao { get; set; }
    public DateTime DAlteracao { get; set; }

    public partial class JogoHistorico
    {
        public long IdJogo { get; set; }
        public int IdUsuarioOponente { get; set; }
        public string? ApelidoOponente { get; set; }
        public string? FotoOponente { get; set; }
        public int NivelOponente { get; set; }
        public DateTime DataJogo { get; set; }
    }
}
