/*
 * Starts a loopback server that holds a self-signed certificate and checks when a client may form
 * a TLS session with it. Both static certificates come from MakeCertificate and are shared by the
 * tests, which give Server to the listener and keep Stranger only as the source of a wrong pin.
 * One test sends an extension message and waits for its echo, while the refusal tests wait for the
 * Connection event and read its outcome. The RequiresTls cases open no socket and check only the
 * choice between plain and TLS.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Trovala.Realtime.Client;

namespace Trovala.Realtime.Tests.Sockets;

public class TlsTests
{
    /// <summary>A self-signed certificate for "localhost" and 127.0.0.1, made for the test and never stored.</summary>
    private static X509Certificate2 MakeCertificate(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName(name);
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // The start lies five minutes back so that the certificate is already valid at its first
        // handshake, even if clock readings differ a little. It lapses an hour after creation,
        // which bounds how long one test run can use it.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddHours(1));
        // Through PKCS#12 so that the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private static readonly X509Certificate2 Server = MakeCertificate("localhost");
    /// <summary>
    /// Bears the same name as Server but has its own fresh key, so the two differ in hash and only
    /// a pin can tell them apart.
    /// </summary>
    private static readonly X509Certificate2 Stranger = MakeCertificate("localhost");

    [Fact]
    public async Task A_pinned_certificate_carries_the_whole_session_over_TLS()
    {
        await using var loop = await Loopback.StartAsync(o => o.Certificate = Server);
        using var recorded = loop.Joined(new GsClientOptions
        {
            Tls = GsTlsMode.Always,
            TlsHostName = "localhost",
            PinnedCertificateSha256 = GsClientOptions.PinOf(Server),
        });

        recorded.Client.SendExtension("echo", new GsObject().PutText("user_token", "t"));

        Assert.Equal("t", recorded.WaitForReply("echo").Params!.GetText("user_token"));
    }

    /// <summary>
    /// Each row breaks one condition and leaves the others in order. The third has the right pin
    /// but asks for a name the certificate lacks, so a pin does not stand in for the name check.
    /// The fourth shows that an unreadable pin refuses the connection instead of being ignored.
    /// </summary>
    public static TheoryData<string, string?, string?> Refused => new()
    {
        // why, the pin, the name asked for
        { "untrusted and not pinned", null, "localhost" },
        { "pinned to another certificate", GsClientOptions.PinOf(Stranger), "localhost" },
        { "pinned but for another name", GsClientOptions.PinOf(Server), "game.example" },
        { "pin that is not hex", "not-a-hash", "localhost" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_certificate_that_is_not_trusted_for_the_name_fails_the_connection(string why, string? pin, string? name)
    {
        await using var loop = await Loopback.StartAsync(o => o.Certificate = Server);
        using var recorded = new Recorded(new GsClient(new GsClientOptions
        {
            Tls = GsTlsMode.Always,
            TlsHostName = name,
            PinnedCertificateSha256 = pin,
        }));

        recorded.Client.Connect("127.0.0.1", loop.Server.Port);
        var result = recorded.WaitFor(GsEventKind.Connection);

        Assert.False(result.Success, why);
        Assert.Equal("TLS handshake failed", result.ErrorMessage);
        // The refusal must also leave no session behind on the server.
        Assert.Empty(loop.Server.Sessions);
    }

    [Fact]
    public async Task A_pin_may_be_written_with_colons_and_in_lower_case()
    {
        await using var loop = await Loopback.StartAsync(o => o.Certificate = Server);
        var hex = GsClientOptions.PinOf(Server).ToLowerInvariant();
        // Cuts the hash into two-digit groups, so "ab12" becomes "ab:12".
        var colons = string.Join(":", Enumerable.Range(0, hex.Length / 2).Select(i => hex.Substring(i * 2, 2)));

        using var recorded = loop.Connected(new GsClientOptions { Tls = GsTlsMode.Always, TlsHostName = "localhost", PinnedCertificateSha256 = colons });

        Assert.True(recorded.Client.IsConnected);
    }

    /// <summary>
    /// Under Auto, other 127.x.x.x addresses count as loopback and "localhost" matches in any case,
    /// but only as the whole name: "localhost.example" needs TLS. Private network addresses get no
    /// exemption, and Always requires TLS even on loopback.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", GsTlsMode.Auto, false)]
    [InlineData("127.5.6.7", GsTlsMode.Auto, false)]
    [InlineData("::1", GsTlsMode.Auto, false)]
    [InlineData("LocalHost", GsTlsMode.Auto, false)]
    [InlineData("10.0.0.5", GsTlsMode.Auto, true)]
    [InlineData("192.168.1.20", GsTlsMode.Auto, true)]
    [InlineData("game.example", GsTlsMode.Auto, true)]
    [InlineData("localhost.example", GsTlsMode.Auto, true)]
    [InlineData("127.0.0.1", GsTlsMode.Always, true)]
    public void Every_host_off_loopback_is_reached_over_TLS(string host, GsTlsMode mode, bool tls)
    {
        Assert.Equal(tls, GsClient.RequiresTls(host, mode));
    }

    [Fact]
    public async Task A_plain_client_cannot_talk_to_a_TLS_server()
    {
        await using var loop = await Loopback.StartAsync(o =>
        {
            o.Certificate = Server;
            // Shorter than the client's two-second connect limit, so the server can give up on the
            // stalled handshake first. Whichever side ends it, the client must report a failed
            // connection.
            o.HandshakeTimeout = TimeSpan.FromSeconds(1);
        });
        using var recorded = new Recorded(new GsClient(new GsClientOptions { ConnectTimeout = TimeSpan.FromSeconds(2) }));

        recorded.Client.Connect("127.0.0.1", loop.Server.Port);

        Assert.False(recorded.WaitFor(GsEventKind.Connection).Success);
    }
}
