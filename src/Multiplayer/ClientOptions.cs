using System.Net;
using System.Net.Security;

namespace Multiplayer;

/// <summary>How one connection attempt behaves; the defaults suit the product.</summary>
public sealed class ClientOptions
{
    /// <summary>From the start of the attempt to the end of the handshake.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>Nothing received for this long counts as a lost connection.</summary>
    public TimeSpan IdleLimit { get; set; } = TimeSpan.FromSeconds(20);
    /// <summary>Keep-alive period; the server answers each one, so a live link is never idle.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(3);
    public int MaxFrameBytes { get; set; } = Wire.DefaultMaxFrameBytes;

    /// <summary>Test hook: TLS on a loopback host too.</summary>
    public bool ForceTls { get; set; }
    /// <summary>Test hook: replaces the system's certificate check (trust store and host name) when set.</summary>
    public RemoteCertificateValidationCallback? CertificateValidation { get; set; }

    /// <summary>The version this client announces; tests change it to see a refusal.</summary>
    internal int ProtocolVersion { get; set; } = Wire.ProtocolVersion;

    internal ClientOptions Copy() => (ClientOptions)MemberwiseClone();

    /// <summary>
    /// Plain TCP only where the traffic cannot leave the machine: 127.0.0.0/8, ::1 and
    /// "localhost". Every other host, names that merely resolve to loopback included, needs TLS.
    /// </summary>
    public static bool NeedsTls(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return false;
        string bare = host.Length > 2 && host[0] == '[' && host[^1] == ']' ? host[1..^1] : host;
        if (IPAddress.TryParse(bare, out var ip) && IsLiteral(bare))
        {
            if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
            return !IPAddress.IsLoopback(ip);
        }
        return true;
    }

    // IPAddress.TryParse also takes shorthand like "127.1" or a bare number; only the dotted
    // four-part form and IPv6 literals count as addresses here.
    private static bool IsLiteral(string s) => s.Contains(':') || (s.Count(c => c == '.') == 3 && s.All(c => char.IsAsciiDigit(c) || c == '.'));
}
