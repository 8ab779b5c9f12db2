using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Playroom.Tests.Games.Content;

/// <summary>A loopback TLS endpoint with a self-signed certificate, which no client trusts: every handshake fails.</summary>
internal sealed class TlsServer : IDisposable
{
    private readonly X509Certificate2 certificate;
    private readonly LoaderFixture.RawServer server;

    private TlsServer()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);

        // The client refuses the certificate, which is the point: the raw server swallows the failed handshake.
        server = LoaderFixture.Raw(async c =>
        {
            await using var tls = new SslStream(c.GetStream());
            await tls.AuthenticateAsServerAsync(certificate);
        });
    }

    public int Port => server.Port;

    public static TlsServer Start() => new();

    public void Dispose()
    {
        server.Dispose();
        certificate.Dispose();
    }
}
