using System.Security.Cryptography.X509Certificates;

namespace Trovala.Realtime.Client;

/// <summary>When the client wraps its connection in TLS.</summary>
public enum GsTlsMode
{
    /// <summary>TLS to any host that is not a loopback address; plain TCP to 127.0.0.1, ::1 and "localhost".</summary>
    Auto,

    /// <summary>TLS to every host, loopback included.</summary>
    Always,
}

/// <summary>How a <see cref="GsClient"/> connects.</summary>
public sealed class GsClientOptions
{
    public GsTlsMode Tls { get; set; } = GsTlsMode.Auto;

    /// <summary>The name the server's certificate must carry; the connect host when null.</summary>
    public string? TlsHostName { get; set; }

    /// <summary>
    /// SHA-256 of the one certificate to accept (hex, any case, colons allowed). When set, that certificate is
    /// accepted in place of a trusted chain; its name must still match. When null, the system's trust decides.
    /// </summary>
    public string? PinnedCertificateSha256 { get; set; }

    /// <summary>Time allowed for the TCP connect, the TLS handshake and the library's own handshake.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Time between reconnection attempts inside a reconnection window.</summary>
    public TimeSpan RetryInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Debug lines (every frame sent and received, by kind, command and size) are written only when set.</summary>
    public bool Debug { get; set; }

    /// <summary>The hash form <see cref="PinnedCertificateSha256"/> expects.</summary>
    public static string PinOf(X509Certificate2 certificate) => Convert.ToHexString(certificate.GetCertHash(System.Security.Cryptography.HashAlgorithmName.SHA256));
}
