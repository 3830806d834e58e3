using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Orleans.Connections.Security;

namespace Swishmark.Rooms.Hosting;

/// <summary>
/// The certificate the nodes of a cluster prove themselves to each other with. Every node holds the same one
/// (made once, see docs/rooms.md), and a silo connection is let through only when the node at its other end shows
/// that same certificate, with its private key, in a mutual TLS handshake: a process that merely reaches a silo
/// port cannot join, listen in, or speak for a node. The key is the identity, so names and chains are not checked.
/// </summary>
public static class ClusterCertificate
{
    /// <summary>The name a node asks for when it connects: a constant, since names are not what is checked.</summary>
    private const string TargetHost = "swishmark-cluster";

    /// <summary>The certificate of <c>Cluster:Certificate</c>, or null when none is set; throws <see cref="RoomServerSettingsException"/> when it cannot be used.</summary>
    public static X509Certificate2? Load(RoomServerSettings.ClusterSection cluster)
    {
        if (string.IsNullOrWhiteSpace(cluster.Certificate)) return null;
        var path = cluster.Certificate;
        var noKey = new RoomServerSettingsException([$"Cluster:Certificate \"{path}\" holds no private key (give it in the file or in Cluster:CertificateKey)."]);
        X509Certificate2 certificate;
        try
        {
            if (Path.GetExtension(path).ToLowerInvariant() is ".pfx" or ".p12")
                certificate = X509CertificateLoader.LoadPkcs12FromFile(path, cluster.CertificatePassword);
            else if (!string.IsNullOrWhiteSpace(cluster.CertificateKey)) certificate = X509Certificate2.CreateFromPemFile(path, cluster.CertificateKey);
            else if (!File.ReadAllText(path).Contains("PRIVATE KEY-----", StringComparison.Ordinal)) throw noKey;
            else certificate = X509Certificate2.CreateFromPemFile(path);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new RoomServerSettingsException([$"Cluster:Certificate \"{path}\" cannot be used: {e.Message.TrimEnd('.')}."]);
        }
        return certificate.HasPrivateKey ? certificate : throw noKey;
    }

    /// <summary>What <see cref="RoomServerSettings.Problems"/> says about authenticating the nodes; null when nothing is wrong.</summary>
    public static string? Problem(RoomServerSettings.ClusterSection cluster) =>
        cluster.IsRedis && string.IsNullOrWhiteSpace(cluster.Certificate) && !cluster.TrustedNetwork
        && IPAddress.TryParse(cluster.AdvertisedAddress, out var address) && !IPAddress.IsLoopback(address)
            ? $"Cluster:Certificate is needed in Redis mode on {cluster.AdvertisedAddress}: without it any process that reaches the silo port joins the cluster (set Cluster:TrustedNetwork to true only where nothing else can reach the nodes)."
            : null;

    /// <summary>Mutual TLS on every silo connection, both ways, with <paramref name="certificate"/> the only one accepted.</summary>
    public static void Use(ISiloBuilder silo, X509Certificate2 certificate)
    {
        var own = KeyOf(certificate);
        silo.UseTls(certificate, tls =>
        {
            tls.RemoteCertificateMode = RemoteCertificateMode.RequireCertificate;
            tls.ClientCertificateMode = RemoteCertificateMode.RequireCertificate;
            tls.RemoteCertificateValidation = (remote, _, errors) =>
                remote is not null && KeyOf(remote).AsSpan().SequenceEqual(own)
                && (errors & ~(SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch)) == 0;
            tls.OnAuthenticateAsClient = (_, client) => client.TargetHost = TargetHost;
        });
    }

    private static byte[] KeyOf(X509Certificate2 certificate) => SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo());
}
