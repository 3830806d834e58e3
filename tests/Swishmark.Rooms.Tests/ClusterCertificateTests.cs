using System.Diagnostics;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Swishmark.Rooms.Hosting;

namespace Swishmark.Rooms.Tests;

/// <summary>Nodes prove themselves to each other with the cluster's certificate; a process without it cannot join.</summary>
public sealed class ClusterCertificateTests : IDisposable
{
    private const string Password = "for-this-test-only";
    private readonly string folder = Directory.CreateTempSubdirectory("swishmark-certificates-").FullName;

    [Theory]
    [InlineData("none")]
    [InlineData("another")]
    public async Task A_node_without_the_clusters_certificate_cannot_join_and_the_cluster_serves_on(string certificate)
    {
        var cluster = Certificate("cluster");
        await using var first = await TestServers.Start(s => WithCertificate(s, cluster));
        var joining = TestServers.Settings(s =>
        {
            TestServers.Patient(s);
            s.Cluster.PrimarySiloPort = first.Settings.Cluster.SiloPort;
            s.Cluster.ClusterId = first.Settings.Cluster.ClusterId;
            s.Cluster.JoinTimeoutSeconds = 5;
            if (certificate == "another") WithCertificate(s, Certificate("another"));
        });

        var refused = await Assert.ThrowsAsync<RoomServerStartException>(async () => await (await RoomServer.StartAsync(joining)).DisposeAsync());

        Assert.Contains("Cluster:Certificate", refused.Message);
        Assert.Equal((1, true), (first.ActiveNodes, first.Health.Ready));
        await using var player = await RawClient.Connect(first.Address);
    }

    [Theory]
    [InlineData("missing.pfx", "cannot be used")]
    [InlineData("no-key.pem", "holds no private key")]
    public void A_certificate_that_cannot_be_used_is_a_settings_problem(string file, string expected)
    {
        var path = Path.Combine(folder, file);
        if (file == "no-key.pem") File.WriteAllText(path, X509CertificateLoader.LoadPkcs12FromFile(Certificate("cluster"), Password).ExportCertificatePem());

        var problem = Assert.Throws<RoomServerSettingsException>(() => ClusterCertificate.Load(new RoomServerSettings.ClusterSection { Certificate = path }));

        Assert.Contains(expected, Assert.Single(problem.Problems));
    }

    [Fact]
    public async Task Nodes_with_the_same_certificate_form_a_cluster()
    {
        var cluster = Certificate("cluster");
        await using var first = await TestServers.Start(s => { WithCertificate(s, cluster); TestServers.Patient(s); });
        await using var second = await TestServers.Start(s =>
        {
            WithCertificate(s, cluster);
            TestServers.Patient(s);
            s.Cluster.PrimarySiloPort = first.Settings.Cluster.SiloPort;
            s.Cluster.ClusterId = first.Settings.Cluster.ClusterId;
        });

        var deadline = Stopwatch.StartNew();
        while (first.ActiveNodes < 2 || second.ActiveNodes < 2)
        {
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), $"the nodes never saw each other ({first.MembershipView})");
            await Task.Delay(50);
        }
    }

    private static void WithCertificate(RoomServerSettings settings, string path)
    {
        settings.Cluster.Certificate = path;
        settings.Cluster.CertificatePassword = Password;
    }

    /// <summary>A self-signed certificate with its key, made for this test, in a PKCS#12 file.</summary>
    private string Certificate(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={name}", key, HashAlgorithmName.SHA256);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var path = Path.Combine(folder, name + ".pfx");
        File.WriteAllBytes(path, certificate.Export(X509ContentType.Pkcs12, Password));
        return path;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
