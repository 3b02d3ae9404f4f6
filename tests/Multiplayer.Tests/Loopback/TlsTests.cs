/*
 * Checks when the multiplayer client demands TLS and how it behaves against a fake server that
 * holds a certificate. ClientOptions.NeedsTls is tested alone, by host text. The session test then
 * starts one fake game with a freshly made self-signed certificate and connects three clients in
 * turn: one using the system's check, one speaking plain text, and one that accepts that
 * certificate by its hash. The first two must fail before the request log is read, since the third
 * adds entries to it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Fakes.Game;
using Multiplayer;

namespace Multiplayer.Tests.Loopback;

public class TlsTests
{
    [Theory]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.4.5.6", false)]
    [InlineData("127.255.255.255", false)]
    [InlineData("::1", false)]
    [InlineData("[::1]", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("localhost", false)]
    [InlineData("LocalHost", false)]
    [InlineData("128.0.0.1", true)]
    [InlineData("10.0.0.1", true)]
    [InlineData("192.168.1.10", true)]
    [InlineData("::2", true)]
    [InlineData("0.0.0.0", true)]
    [InlineData("127.1", true)]
    [InlineData("2130706433", true)]
    [InlineData("localhost.example.com", true)]
    [InlineData("127.0.0.1.example.com", true)]
    [InlineData("game.example.com", true)]
    public void Only_loopback_hosts_go_without_tls(string host, bool tls) =>
        Assert.Equal(tls, ClientOptions.NeedsTls(host));

    /// <summary>
    /// Builds a certificate valid from five minutes ago to an hour ahead, so small clock
    /// differences do not matter. The caller owns the result and disposes it.
    /// </summary>
    private static X509Certificate2 TestCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=fake game server", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // This usage marks the certificate as meant for server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        var now = DateTimeOffset.Now;
        using var cert = request.CreateSelfSigned(now.AddMinutes(-5), now.AddHours(1));
        // Round trip through PKCS#12 so the key is usable by the server stream on every platform.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pkcs12), null);
    }

    [Fact]
    public void A_tls_session_on_loopback_works_with_a_certificate_only_this_test_trusts()
    {
        using var cert = TestCertificate();
        using var game = new FakeGame(new FakeGameOptions { Certificate = cert });
        game.Add("Ana");

        // The system's normal check refuses the self-signed certificate, and nothing falls back to plain text.
        using (var refused = new TestClient("refused"))
        {
            // ForceTls is needed because a loopback host would otherwise go without TLS.
            refused.C.Connect("127.0.0.1", game.Port, new ClientOptions { ForceTls = true });
            var e = refused.WaitFor("connection");
            Assert.False((bool)e.Params["success"]!);
            Assert.Contains("TLS", (string)e.Params["errorMessage"]!);
        }

        // A plain client is not understood by a TLS server either.
        using (var plain = new TestClient("plain"))
        {
            plain.C.Connect("127.0.0.1", game.Port, new ClientOptions { ConnectTimeout = TimeSpan.FromSeconds(5) });
            Assert.False((bool)plain.WaitFor("connection").Params["success"]!);
        }
        // Neither attempt got as far as a handshake with the fake.
        Assert.Empty(game.Server.Requests);

        string pinned = cert.Thumbprint;
        // Thumbprint and GetCertHashString give the same hash as hex text, so equality accepts
        // this one certificate and refuses a missing one.
        var trusting = new ClientOptions
        {
            ForceTls = true,
            CertificateValidation = (_, presented, _, _) => presented is not null && presented.GetCertHashString() == pinned,
        };
        using var c = new TestClient();
        c.ConnectAndLogin(game.Port, "Ana", FakeGame.TokenOf("Ana"), trusting);
        c.C.SendExtensionRequest("ping");
        c.WaitForExtension("ping");
        Assert.Equal("Ana", c.C.MySelf!.Name);
    }
}
