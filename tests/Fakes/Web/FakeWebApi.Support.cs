using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;

namespace Fakes.Web;

// The support routes: the report form's categories and mail, the player's own details, the
// announcements, and whether live support answers now.
public sealed partial class FakeWebApi
{
    public const string TicketPath = "/api/Ticket";
    public const string ReportErrorPath = "/api/ReportError";
    public const string UserDetailsPath = "/api/UserDetails";
    public const string UserDetailsRomanoPath = "/api/UserDetailsRomano";
    public const string WarningsPath = "/api/warnings";
    public const string SupportOnlinePath = "/api/Config/IsSupportOnline";

    /// <summary>The categories the ticket route answers, as a JSON array.</summary>
    public const string DefaultTickets = TicketsJson;

    /// <summary>The report mails received, subject and body, in order.</summary>
    public ConcurrentQueue<(string Subject, string Body)> ReportMails { get; } = new();
    /// <summary>The status the report route answers (1: sent).</summary>
    public int ReportStatus { get; set; } = 1;
    /// <summary>The announcements the warnings route answers, id and markup.</summary>
    public List<(int Id, string Content)> Announcements { get; } = new();
    /// <summary>The support route's reply text as it goes on the wire.</summary>
    public string SupportOnline { get; set; } = "FALSE";
    /// <summary>The version configuration's update message.</summary>
    public string UpdateMessage { get; set; } = "";
    /// <summary>Full names and VIP flags of accounts for the details route, by nickname.</summary>
    public ConcurrentDictionary<string, (string FullName, bool Vip)> Profiles { get; } = new(StringComparer.OrdinalIgnoreCase);

    private void AddSupportRoutes()
    {
        AddRoute("POST", ReportErrorPath, ReplyForm.WrappedString, ReportError);
        AddRoute("POST", UserDetailsPath, ReplyForm.WrappedString, UserDetails, requiresToken: true);
        AddRoute("POST", UserDetailsRomanoPath, ReplyForm.WrappedString, UserDetails, requiresToken: true);
        AddRoute("GET", WarningsPath, ReplyForm.Bare, _ => Warnings());
        AddRoute("GET", SupportOnlinePath, ReplyForm.Bare, _ => SupportOnline);
    }

    private string ReportError(HttpRequest request)
    {
        var form = QueryHelpers.ParseQuery(BodyOf(request));
        ReportMails.Enqueue((form.TryGetValue("EmailSubject", out var s) ? s.ToString() : "", form.TryGetValue("EmailBody", out var b) ? b.ToString() : ""));
        return new JsonObject { ["Status"] = ReportStatus, ["Description"] = ReportStatus == 1 ? "ok" : "not sent" }.ToJsonString();
    }

    // A profile record by the maker's id; an unknown id answers empty.
    private string UserDetails(HttpRequest request)
    {
        int id = 0;
        try
        {
            if (JsonNode.Parse(BodyOf(request)) is JsonObject o && o["id"] is JsonValue v) id = v.GetValue<int>();
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException) { }
        var account = Accounts.FindByIdVantor(id);
        if (account is null) return "";
        var (fullName, vip) = Profiles.GetValueOrDefault(account.Nickname, ("", false));
        var reply = new JsonObject
        {
            ["User"] = new JsonObject
            {
                ["Id"] = account.AccountId,
                ["IdVantorGames"] = account.IdVantor,
                ["Apelido"] = account.Nickname,
                ["Email"] = account.Email,
                ["NomeCompleto"] = fullName,
                ["isVIP"] = vip,
                ["Avatar"] = account.Avatar,
            },
        };
        AddProfileParts(account, reply);
        return reply.ToJsonString(Unescaped);
    }

    // The contents go as they are: the real server's announcements carry no escapes.
    private static readonly System.Text.Json.JsonSerializerOptions Unescaped = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private string Warnings()
    {
        var list = new JsonArray();
        lock (Announcements)
            foreach (var (id, content) in Announcements) list.Add(new JsonObject { ["Id"] = id, ["Content"] = content });
        return new JsonObject { ["warnings"] = list }.ToJsonString(Unescaped);
    }
}
