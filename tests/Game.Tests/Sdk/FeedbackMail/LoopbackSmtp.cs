/*
 * Runs an SMTP server inside the test process so that sending can be tested without an outside
 * mail host. StartAsync registers the message store and the user check, starts the server and
 * returns once the listener has reported its port. From then on server sessions add accepted mail
 * to Received while the test reads it, which is why that is a concurrent queue. DisposeAsync has
 * to be awaited to stop the server and let its task end.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using MimeKit;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.ComponentModel;
using SmtpServer.Net;
using SmtpServer.Protocol;
using SmtpServer.Storage;

namespace TowerRun.Game.Tests.Sdk.FeedbackMail;

/// <summary>
/// A mail server on a free loopback port that offers STARTTLS with a certificate made for the test, takes
/// authentication only inside TLS and keeps every message it accepts.
/// </summary>
public sealed class LoopbackSmtp : IAsyncDisposable
{
    /// <summary>
    /// Used on both sides: tests write these into the mail settings, and Users compares a login
    /// with them. The account is also the expected sender address.
    /// </summary>
    public const string Account = "game@towerrun.test";
    public const string Password = "s3cret-Pa55";
    public const string Recipient = "support@towerrun.test";

    /// <summary>One certificate for every server of the run (making an RSA key takes a while).</summary>
    public static readonly X509Certificate2 Certificate = MakeCertificate();

    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Kept so that DisposeAsync can wait for the server to finish.
    /// </summary>
    Task running;

    public int Port { get; private set; }
    public ConcurrentQueue<MimeMessage> Received { get; } = new();

    public static async Task<LoopbackSmtp> StartAsync()
    {
        var smtp = new LoopbackSmtp();
        // Asynchronous continuations keep the rest of StartAsync from running inside the
        // listener's event handler.
        var started = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Port 0 lets the system pick a free port, so servers running side by side do not collide;
        // the real number is known only once the endpoint has started.
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .Endpoint(b => b.Endpoint(new IPEndPoint(IPAddress.Loopback, 0))
                .Certificate(Certificate)
                .SupportedSslProtocols(SslProtocols.Tls12 | SslProtocols.Tls13)
                .AllowUnsecureAuthentication(false)
                .AuthenticationRequired(true))
            .Build();
        var listeners = new EndpointListenerFactory();
        // Subscribed before the server starts, as the event could otherwise be missed.
        listeners.EndpointStarted += (_, e) => started.TrySetResult(((IPEndPoint)e.LocalEndPoint).Port);
        var services = new ServiceProvider();
        services.Add(listeners);
        services.Add(new Store(smtp.Received));
        services.Add(new Users());
        smtp.running = new SmtpServer.SmtpServer(options, services).StartAsync(smtp.stop.Token);
        // Throws after ten seconds instead of hanging the run if no endpoint comes up.
        smtp.Port = await started.Task.WaitAsync(TimeSpan.FromSeconds(10));
        return smtp;
    }

    static X509Certificate2 MakeCertificate()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(7));
        // Exporting and loading again gives a certificate with its own copy of the private key,
        // which outlives the two objects disposed on return.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    sealed class Store(ConcurrentQueue<MimeMessage> into) : MessageStore
    {
        public override Task<SmtpResponse> SaveAsync(ISessionContext context, IMessageTransaction transaction, ReadOnlySequence<byte> buffer, CancellationToken cancellationToken)
        {
            // The buffer may consist of several segments; ToArray joins them into a copy for the
            // parser.
            into.Enqueue(MimeMessage.Load(new MemoryStream(buffer.ToArray())));
            return Task.FromResult(SmtpResponse.Ok);
        }
    }

    sealed class Users : UserAuthenticator
    {
        public override Task<bool> AuthenticateAsync(ISessionContext context, string user, string password, CancellationToken cancellationToken) =>
            Task.FromResult(user == Account && password == Password);
    }

    public async ValueTask DisposeAsync()
    {
        // Cancel first, then wait, then dispose: the token source must outlive the server that
        // uses it, and the cancellation surfacing from the await is the expected end.
        stop.Cancel();
        try { await running; }
        catch (OperationCanceledException) { }
        stop.Dispose();
    }
}
