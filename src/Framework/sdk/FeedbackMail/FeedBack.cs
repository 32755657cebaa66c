using System.ComponentModel;
using System.Net.Security;
using MailKit.Net.Smtp;
using MailKit.Security;
using MimeKit;
using TowerRun.Engine.Core;

namespace tavik.sdk.FeedbackMail;

/// <summary>
/// Sends a player's feedback as one e-mail at a time: SMTP submission with STARTTLS required, authentication and
/// the platform's certificate checks. The send runs in the background; its outcome is reported on the main thread.
/// </summary>
public sealed class FeedBack
{
    public const string NotInitialised = "请先调用Init接口!";
    /// <summary>How long the mail client waits on the server at any one step.</summary>
    public const int TimeoutMilliseconds = 30_000;

    static readonly AppStatic<FeedBack> _instance = new();

    public static FeedBack Instance => _instance.GetOrCreate(() =>
    {
        var mail = GameSettings.Current.Mail;
        var f = new FeedBack { _host = mail.Host, _port = mail.Port };
        if (mail.IsComplete) f.Init(mail.Account, mail.Password, mail.Recipient);
        return f;
    });

    bool _isInit;
    bool _mailSent;
    Action _successCallback;
    Action<string> _failCallback;
    string _sendEmail;
    string _password;
    string _reciveEmail;
    string _host;
    int _port = MailSettings.SubmissionPort;

    /// <summary>
    /// Checks the server's certificate in place of the platform's rules; null (the default) keeps the platform's
    /// rules. Only for a host that pins the certificate of its own server.
    /// </summary>
    public RemoteCertificateValidationCallback ServerCertificateValidation { get; set; }

    public bool IsInit => _isInit;
    public bool IsSending => _mailSent;

    public void Init(string sendEmail, string password, string reciveEmail)
    {
        _sendEmail = sendEmail;
        _password = password;
        _reciveEmail = reciveEmail;
        _isInit = true;
    }

    public void SendMail(string themeName, string msg, Action onSuccess, Action<string> onFail)
    {
        _successCallback = onSuccess;
        _failCallback = onFail;
        if (!_isInit)
        {
            onFail?.Invoke(NotInitialised);
            return;
        }
        // One mail at a time: the outcome of the one under way goes to the callbacks just stored.
        if (_mailSent) return;
        _mailSent = true;

        // The send keeps the settings it started with, whatever a later Init changes.
        var job = (host: _host, port: _port, user: _sendEmail, password: _password, to: _reciveEmail, validate: ServerCertificateValidation);
        var results = BackgroundResults.Current;
        results.Started();
        _ = Task.Run(async () =>
        {
            Exception error = null;
            try
            {
                // Built here so that a malformed address in the settings ends this send like any other failure.
                var message = new MimeMessage();
                message.From.Add(MailboxAddress.Parse(job.user));
                message.To.Add(MailboxAddress.Parse(job.to));
                message.Subject = themeName ?? "";
                message.Body = new TextPart("plain") { Text = msg ?? "" };

                using var client = new SmtpClient { Timeout = TimeoutMilliseconds };
                if (job.validate != null) client.ServerCertificateValidationCallback = job.validate;
                if (string.IsNullOrEmpty(job.host)) throw new InvalidOperationException("no mail server is set up");
                await client.ConnectAsync(job.host, job.port, SecureSocketOptions.StartTls).ConfigureAwait(false);
                await client.AuthenticateAsync(job.user, job.password).ConfigureAwait(false);
                await client.SendAsync(message).ConfigureAwait(false);
                await client.DisconnectAsync(true).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Everything the mail client or the network throws ends this send; it is reported, never rethrown.
                error = e;
            }
            results.Finish(() => SendCompletedCallback(this, new AsyncCompletedEventArgs(error, false, null)));
        });
    }

    /// <summary>The mail client's completion, on the main thread.</summary>
    public void SendCompletedCallback(object sender, AsyncCompletedEventArgs e)
    {
        if (!_mailSent) return;
        if (e.Error != null)
        {
            OnSendFailed(e.Error.Message);
            return;
        }
        _mailSent = false;
        _successCallback?.Invoke();
    }

    public void OnSendSuccess()
    {
        if (!_mailSent) return;
        _mailSent = false;
        _successCallback?.Invoke();
    }

    public void OnSendFailed(string msg)
    {
        if (!_mailSent) return;
        _mailSent = false;
        _failCallback?.Invoke(msg);
    }
}
