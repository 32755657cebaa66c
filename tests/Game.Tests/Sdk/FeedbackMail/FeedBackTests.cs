/*
 * Drives FeedBack.SendMail against a LoopbackSmtp server in the same process and checks both what
 * arrives and what the callbacks hear. Start builds a headless app, writes its mail settings,
 * loads them and, if asked, makes the sender accept the server's own certificate. A test then
 * calls SendMail and steps the app until an outcome is reported, because the result of a network
 * send is delivered while frames run. The sender is reached through the static FeedBack.Instance,
 * so its Init values and IsSending flag belong to the app started last. The form tests use Start
 * as well.
 */
using System.Security.Cryptography.X509Certificates;
using tavik.sdk;
using TowerRun.Engine.Platform;
using TowerRun.Engine.Testing;
using TowerRun.Game.Content;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Sdk.FeedbackMail;

public class FeedBackTests
{
    /// <summary>Outcomes reported to one SendMail's callbacks.</summary>
    sealed class Outcome
    {
        /// <summary>
        /// Kept as a list so that a second report, or one to the wrong caller, shows up as an extra
        /// entry.
        /// </summary>
        public readonly List<string> Reports = new();
        public void Success() => Reports.Add("success");
        public void Fail(string message) => Reports.Add("fail: " + message);
    }

    /// <summary>A headless app whose settings file names the loopback server; the password may be wrong, the certificate pinned or not.</summary>
    internal static (TestApp test, List<LogMessage> log) Start(LoopbackSmtp smtp, string password = LoopbackSmtp.Password, bool pinCertificate = true, bool mail = true)
    {
        // The caller owns the returned app and has to dispose it.
        var test = TestApp.Start();
        var log = new List<LogMessage>();
        // Attached before the settings are read, so a password logged while loading them would be
        // caught too.
        test.App.Log.MessageReceived += log.Add;
        string path = Path.Combine(test.DataDirectory, GameSettings.FileName);
        if (mail)
            File.WriteAllText(path, $$"""
                { "mail": { "host": "127.0.0.1", "port": {{smtp?.Port ?? 587}}, "account": "{{LoopbackSmtp.Account}}",
                            "password": "{{password}}", "recipient": "{{LoopbackSmtp.Recipient}}" } }
                """);
        // Reads the settings, so the file has to be written by now. With mail false this method
        // writes none, and the sender stays uninitialised.
        GameContent.Install(test.App, GameSettings.Load(path, test.App.Log));
        if (pinCertificate)
        {
            // The test trusts exactly its own server's certificate; everything else keeps the platform's rules.
            string pinned = LoopbackSmtp.Certificate.GetCertHashString();
            // Compares certificate hashes and refuses a null certificate. The chain and name
            // errors passed in are ignored, which is why the match has to be exact.
            FeedBack.Instance.ServerCertificateValidation = (_, cert, _, _) => cert != null && new X509Certificate2(cert).GetCertHashString() == pinned;
        }
        return (test, log);
    }

    static void StepUntil(TestApp test, Func<bool> done) => BackgroundSteps.StepUntil(test, done, "the mail's outcome");

    [Fact]
    public async Task A_mail_through_a_trusted_certificate_arrives_intact_and_reports_success_on_the_main_thread()
    {
        await using var smtp = await LoopbackSmtp.StartAsync();
        var (test, log) = Start(smtp);
        // Declared after the server, so the app is disposed first, while the server is still
        // running.
        using var _ = test;
        var outcome = new Outcome();
        // Read after the await, which may have resumed on another thread; nothing below awaits
        // before the disposal at the end.
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the comparison below fails unless the callback ran.
        int reportedOn = -1;

        FeedBack.Instance.SendMail("反馈 TowerRun", "关卡 12 太难了 — ü", () => { reportedOn = Environment.CurrentManagedThreadId; outcome.Success(); }, outcome.Fail);
        Assert.True(FeedBack.Instance.IsSending);
        StepUntil(test, () => outcome.Reports.Count > 0);

        Assert.Equal(new[] { "success" }, outcome.Reports);
        Assert.Equal(mainThread, reportedOn);
        var mail = Assert.Single(smtp.Received);
        // The Chinese text, dash and umlaut show that subject and body survive encoding; only line
        // ends added at the tail of the body are trimmed.
        Assert.Equal(("反馈 TowerRun", "关卡 12 太难了 — ü"), (mail.Subject, mail.TextBody.TrimEnd('\r', '\n')));
        Assert.Equal(LoopbackSmtp.Account, mail.From.Mailboxes.Single().Address);
        Assert.Equal(LoopbackSmtp.Recipient, mail.To.Mailboxes.Single().Address);
        Assert.DoesNotContain(log, m => m.Text.Contains(LoopbackSmtp.Password, StringComparison.Ordinal));

        // A late completion after the outcome was reported changes nothing.
        FeedBack.Instance.SendCompletedCallback(null, new System.ComponentModel.AsyncCompletedEventArgs(null, false, null));
        FeedBack.Instance.OnSendFailed("late");
        Assert.Equal(new[] { "success" }, outcome.Reports);
    }

    /// <summary>
    /// Columns are a label, the password to send, whether to pin the certificate, and a part of the
    /// expected failure text. Each row breaks one thing only: the first has the right password but
    /// no pin, the second a pin but the wrong password.
    /// </summary>
    public static TheoryData<string, string, bool, string> Failures => new()
    {
        { "untrusted certificate", LoopbackSmtp.Password, false, "certificate" },
        { "wrong password", "not-the-password", true, "authentication failed" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_refused_send_reports_the_mail_client_s_message_and_nothing_arrives(string what, string password, bool pin, string message)
    {
        await using var smtp = await LoopbackSmtp.StartAsync();
        var (test, log) = Start(smtp, password, pin);
        using var _ = test;
        var outcome = new Outcome();

        FeedBack.Instance.SendMail("subject", "body", outcome.Success, outcome.Fail);
        StepUntil(test, () => outcome.Reports.Count > 0);

        string report = Assert.Single(outcome.Reports);
        Assert.StartsWith("fail: ", report);
        Assert.Contains(message, report, StringComparison.OrdinalIgnoreCase);
        Assert.Empty(smtp.Received);
        Assert.False(FeedBack.Instance.IsSending, what);
        // Looks for the password this run tried, so the wrong one must stay out of the log as
        // well.
        Assert.DoesNotContain(log, m => m.Text.Contains(password, StringComparison.Ordinal));
    }

    [Fact]
    public void SendMail_before_Init_fails_at_once_and_sends_nothing()
    {
        var (test, _) = Start(null, pinCertificate: false, mail: false);
        using var _ = test;
        var feedback = FeedBack.Instance;
        Assert.False(feedback.IsInit);
        var outcome = new Outcome();

        feedback.SendMail("s", "m", outcome.Success, outcome.Fail);
        // No frame is stepped between the call and this check, so the failure has to be reported
        // inside SendMail.
        Assert.Equal(new[] { "fail: " + FeedBack.NotInitialised }, outcome.Reports);
        Assert.False(feedback.IsSending);
        feedback.SendMail("s", "m", null, null); // an empty fail callback: nothing at all happens
        Assert.False(feedback.IsSending);
    }

    [Fact]
    public async Task Two_sends_in_a_row_send_one_mail_and_report_once_to_the_second_call()
    {
        await using var smtp = await LoopbackSmtp.StartAsync();
        var (test, _) = Start(smtp);
        using var _ = test;
        var first = new Outcome();
        var second = new Outcome();

        FeedBack.Instance.SendMail("one", "first", first.Success, first.Fail);
        // Arrives while the first send is still under way: the mail stays the first one, but the
        // callbacks are replaced, so only the second caller hears the outcome.
        FeedBack.Instance.SendMail("two", "second", second.Success, second.Fail);
        StepUntil(test, () => second.Reports.Count > 0);
        // Ten more frames give a second mail or a second report the chance to appear before the
        // counts are checked.
        test.Step(10);

        Assert.Empty(first.Reports);
        Assert.Equal(new[] { "success" }, second.Reports);
        Assert.Equal("one", Assert.Single(smtp.Received).Subject);
    }

    [Fact]
    public async Task A_malformed_address_in_the_settings_ends_the_send_as_a_failure_and_the_next_send_can_go()
    {
        await using var smtp = await LoopbackSmtp.StartAsync();
        var (test, _) = Start(smtp);
        using var _ = test;
        var feedback = FeedBack.Instance;
        // Overrides the account that Start loaded, with an address that cannot be parsed.
        feedback.Init("not an address", LoopbackSmtp.Password, LoopbackSmtp.Recipient);
        var outcome = new Outcome();

        feedback.SendMail("s", "m", outcome.Success, outcome.Fail);
        StepUntil(test, () => outcome.Reports.Count > 0);
        Assert.StartsWith("fail: ", Assert.Single(outcome.Reports));
        Assert.False(feedback.IsSending);

        feedback.Init(LoopbackSmtp.Account, LoopbackSmtp.Password, LoopbackSmtp.Recipient);
        feedback.SendMail("s", "m", outcome.Success, outcome.Fail);
        // Both sends report to the same Outcome, so this waits for a second entry, and index 1 is
        // the result of the repaired account.
        StepUntil(test, () => outcome.Reports.Count > 1);
        Assert.Equal("success", outcome.Reports[1]);
    }
}
