using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Fakes.Web;

// The avatar change and the picture upload of the account, and the two public postal-code
// services, which the fake serves under its own address (the client takes their hosts from
// its settings).
public sealed partial class FakeWebApi
{
    public const string ChangeAvatarPath = "/api/userchangeavatar";
    public const string PicturePath = "/api/Picture";
    /// <summary>The avatar change's refusal, for a script's body.</summary>
    public const string ChangeAvatarRefused = "{\"Sucesso\":false,\"Mensagem\":\"recusado\"}";
    public const int MaxUploadBytes = 4 << 20;

    /// <summary>The pictures the upload stored, by path under the avatar base.</summary>
    public ConcurrentDictionary<string, byte[]> Uploaded { get; } = new(StringComparer.Ordinal);

    private void AddCosmeticRoutes()
    {
        Wrapped("POST", "Picture", StorePicture);
        foreach (var (cep, a, b) in PostalCodes) AddPostalCode(cep, a, b);
    }

    // The body is the picture's bytes as a JSON string of their Base64 text; the reply the
    // address where the fake now serves it.
    private string StorePicture(HttpRequest r)
    {
        byte[] bytes;
        try { bytes = JsonSerializer.Deserialize<byte[]>(BodyOf(r)) ?? []; }
        catch (JsonException) { return Refuse(r, 400, "not a picture"); }
        if (bytes.Length == 0 || bytes.Length > MaxUploadBytes) return Refuse(r, 400, "not a picture");
        string path = AvatarsPath + UploadName(AccountOf(r)!.AccountId, bytes);
        AddPicture(path, bytes);
        Uploaded[path] = bytes;
        return BaseAddress + path[1..];
    }

    /// <summary>Where an upload is kept: one name per account and picture, so a new picture has a new address.</summary>
    public static string UploadName(int accountId, byte[] bytes) =>
        "upload-" + accountId + "-" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..12] + ".png";

    /// <summary>Service A's path of a code of 8 digits: "/file/apicep/NNNNN-NNN.json".</summary>
    public static string PostalPathA(string digits) => "/file/apicep/" + digits[..5] + "-" + digits[5..] + ".json";

    /// <summary>Service B's path: "/ws/NNNNNNNN/json".</summary>
    public static string PostalPathB(string digits) => "/ws/" + digits + "/json";

    /// <summary>The codes the fake knows: what each service answers (null: 404).</summary>
    public static readonly (string Cep, JsonObject? A, JsonObject? B)[] PostalCodes =
    [
        ("01001000", ServiceA("01001-000", "SP", "São Paulo", "Sé", "Praça da Sé", "true", "ok"),
            ServiceB("01001-000", "SP", "São Paulo", "Sé", "Praça da Sé", false)),
        // Service A has the code but does not vouch for it; service B does.
        ("20040020", ServiceA("20040-020", "RJ", "Rio (A)", "Centro (A)", "Rua A", "true", "not found"),
            ServiceB("20040-020", "RJ", "Rio de Janeiro", "Centro", "Praça Pio X", false)),
        // Neither has it.
        ("99999999", null, new JsonObject { ["erro"] = true }),
    ];

    private void AddPostalCode(string cep, JsonObject? a, JsonObject? b)
    {
        AddRoute("GET", PostalPathA(cep), ReplyForm.Bare, r => a is null ? Refuse(r, 404, "not found") : a.ToJsonString());
        AddRoute("GET", PostalPathB(cep), ReplyForm.Bare, r => b is null ? Refuse(r, 404, "not found") : b.ToJsonString());
    }

    private static JsonObject ServiceA(string code, string state, string city, string district, string address, string ok, string statusText) => new()
    {
        ["status"] = 200,
        ["ok"] = ok,
        ["code"] = code,
        ["state"] = state,
        ["city"] = city,
        ["district"] = district,
        ["address"] = address,
        ["statusText"] = statusText,
    };

    private static JsonObject ServiceB(string cep, string uf, string city, string district, string street, bool erro) => new()
    {
        ["cep"] = cep,
        ["logradouro"] = street,
        ["complemento"] = "",
        ["bairro"] = district,
        ["localidade"] = city,
        ["uf"] = uf,
        ["ibge"] = "3550308",
        ["gia"] = "1004",
        ["ddd"] = "11",
        ["siafi"] = "7107",
        ["erro"] = erro,
    };
}
