using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Trovala.GameServer;
using Trovala.Realtime.Client;
using Trovala.Shell.GameEvents;

namespace Trovala.Tests.GameServer;

[Collection(ProcessSingletons.Name)]
public sealed class TlsTests
{
    /// <summary>
    /// Makes a self-signed certificate whose subject and alternative name are both the given host.
    /// The caller owns it and disposes of it.
    /// </summary>
    private static X509Certificate2 TestCertificate(string name)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName(name);
        request.CertificateExtensions.Add(san.Build());
        // Valid from a day ago to a day ahead, so a small clock difference or a run over midnight
        // does not matter.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The key and the first certificate are disposed on return, so a copy is exported with its
        // private key and loaded as an independent object.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    [Fact]
    public async Task Over_tls_with_the_pinned_certificate_a_machine_logs_in_and_without_the_pin_it_cannot_connect()
    {
        using var certificate = TestCertificate("localhost");
        await using var rig = await GameServerRig.StartAsync(o => o.Certificate = certificate);
        var (_, player) = await rig.SignInGuestAsync();

        var pinned = rig.Create(new BingoProtocolV2
        {
            ClientOptions = new GsClientOptions
            {
                Tls = GsTlsMode.Always, TlsHostName = "localhost", PinnedCertificateSha256 = GsClientOptions.PinOf(certificate),
            },
        }, 7, player);
        rig.Connect(pinned);
        GameServerRig.Pump(pinned, () => rig.Bus.Has<ServerLoginEvent>(), "the machine login over TLS");

        // Drops the first login's events, so the checks below see only the second connection.
        rig.Bus.Clear();
        // The host name still matches the certificate, so the missing pin is the only difference
        // from the client above.
        var unpinned = rig.Create(new BingoProtocolV2 { ClientOptions = new GsClientOptions { Tls = GsTlsMode.Always, TlsHostName = "localhost" } }, 7, player);
        rig.Connect(unpinned);
        GameServerRig.Pump(unpinned, () => rig.Bus.Has<ServerConnectionLostEvent>(), "the refused certificate");
        Assert.Equal(GameServerConnection.CantConnect, rig.Bus.Single<ServerConnectionLostEvent>().param!["error"]);
    }

    [Fact]
    public void A_machine_connection_uses_tls_to_every_host_off_loopback()
    {
        // Reads the default only; no connection is opened here.
        Assert.Equal(GsTlsMode.Auto, new BingoProtocolV2().ClientOptions.Tls);
    }
}
