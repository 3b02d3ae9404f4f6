using System.Text.Json;
using Engine;

namespace Vantor;

/// <summary>
/// The two public postal-code services. Their hosts are settings ("PostalCodeServiceA",
/// "PostalCodeServiceB"), https only, http allowed only on loopback (the test fakes); only a
/// code of 8 ASCII digits starts a lookup, and the paths are built from those digits.
/// </summary>
public static class PostalCodes
{
    public const string KeyServiceA = "PostalCodeServiceA";
    public const string KeyServiceB = "PostalCodeServiceB";
    public const string DefaultServiceA = "https://cdn.apicep.com/";
    public const string DefaultServiceB = "https://viacep.com.br/";
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);
    public const long MaxReplyBytes = 64 << 10;

    /// <summary>
    /// The host both services are asked at when no setting names one, in place of the public
    /// ones; a developer run against its own web API points it there.
    /// </summary>
    public static string? ServiceOverride { get => serviceOverride.Value; set => serviceOverride.Value = value; }
    private static readonly HostLocal<string?> serviceOverride = new();

    /// <summary>A text of exactly 8 ASCII digits.</summary>
    public static bool IsCode(string? text) => text is { Length: 8 } && text.All(char.IsAsciiDigit);

    public static string PathA(string digits) => "file/apicep/" + digits[..5] + "-" + digits[5..] + ".json";

    public static string PathB(string digits) => "ws/" + digits + "/json";

    /// <summary>A setting's host as a base address ending in "/", or null when it is not https (or http on loopback).</summary>
    public static string? Host(string key, string fallback)
    {
        string text = Prefs.GetString(key, fallback);
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return null;
        bool allowed = uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!allowed || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return null;
        string s = uri.GetLeftPart(UriPartial.Path);
        return s.EndsWith('/') ? s : s + "/";
    }

    /// <summary>Service A, then service B; the first answer that vouches for the code, or null.</summary>
    public static async Task<ICEP?> Lookup(string digits)
    {
        if (!IsCode(digits)) return null;
        if (Host(KeyServiceA, ServiceOverride ?? DefaultServiceA) is { } a)
        {
            var found = await Ask(a + PathA(digits), APICEPWrapper.Read);
            if (found is { } f && f.IsOkay()) return f;
        }
        if (Host(KeyServiceB, ServiceOverride ?? DefaultServiceB) is { } b)
        {
            var found = await Ask(b + PathB(digits), VIACEPWrapper.Read);
            if (found is { } f && f.IsOkay()) return f;
        }
        return null;
    }

    private static async Task<ICEP?> Ask(string address, Func<JsonElement, ICEP?> read)
    {
        var reply = await WebHttp.Client.SendAsync(new WebHttpRequest("GET", address) { Timeout = Timeout, MaxBytes = MaxReplyBytes });
        if (!reply.Succeeded || string.IsNullOrEmpty(reply.Text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(reply.Text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A member read by name as text: a string as it is, a number or a boolean as written; "" otherwise.</summary>
    internal static string Field(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            JsonValueKind.String => v.GetString() ?? "",
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => "",
        } : "";
}

/// <summary>One view of both services' replies.</summary>
public interface ICEP
{
    string GetCep();
    string GetLogradouro();
    string GetBairro();
    string GetCidade();
    string GetUF();
    bool IsOkay();
}

/// <summary>Service A's reply.</summary>
public sealed class APICEPWrapper : ICEP
{
    public string code = "", state = "", city = "", district = "", address = "", status = "", ok = "", statusText = "";

    public static ICEP Read(JsonElement o) => new APICEPWrapper
    {
        code = PostalCodes.Field(o, "code"),
        state = PostalCodes.Field(o, "state"),
        city = PostalCodes.Field(o, "city"),
        district = PostalCodes.Field(o, "district"),
        address = PostalCodes.Field(o, "address"),
        status = PostalCodes.Field(o, "status"),
        ok = PostalCodes.Field(o, "ok"),
        statusText = PostalCodes.Field(o, "statusText"),
    };

    public string GetCep() => code;
    public string GetLogradouro() => address;
    public string GetBairro() => district;
    public string GetCidade() => city;
    public string GetUF() => state;
    public bool IsOkay() => ok == "true" && statusText == "ok";
}

/// <summary>Service B's reply.</summary>
public sealed class VIACEPWrapper : ICEP
{
    public string cep = "", logradouro = "", complemento = "", bairro = "", localidade = "", uf = "", ibge = "", gia = "", ddd = "", siafi = "";
    public bool erro;

    public static ICEP Read(JsonElement o) => new VIACEPWrapper
    {
        cep = PostalCodes.Field(o, "cep"),
        logradouro = PostalCodes.Field(o, "logradouro"),
        complemento = PostalCodes.Field(o, "complemento"),
        bairro = PostalCodes.Field(o, "bairro"),
        localidade = PostalCodes.Field(o, "localidade"),
        uf = PostalCodes.Field(o, "uf"),
        ibge = PostalCodes.Field(o, "ibge"),
        gia = PostalCodes.Field(o, "gia"),
        ddd = PostalCodes.Field(o, "ddd"),
        siafi = PostalCodes.Field(o, "siafi"),
        // Some answers write the flag as text.
        erro = PostalCodes.Field(o, "erro") == "true",
    };

    public string GetCep() => cep;
    public string GetLogradouro() => logradouro;
    public string GetBairro() => bairro;
    public string GetCidade() => localidade;
    public string GetUF() => uf;
    public bool IsOkay() => !erro;
}
