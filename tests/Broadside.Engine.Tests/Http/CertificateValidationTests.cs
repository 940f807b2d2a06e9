/*
 * Posts a form to a local server with a self-signed certificate and checks who decides whether the
 * connection is accepted. With no rule set the platform refuses it; with a rule set, the rule's
 * answer counts. Post waits for the result by running the main-thread queue, through which the
 * handle is completed.
 */
using System.Net.Security;
using Broadside.Engine.Http;
using Broadside.Engine.Logging;
using Broadside.Engine.Threading;
using Broadside.TestSupport;

namespace Broadside.Engine.Tests.Http;

/// <summary>The process-wide certificate rule; these are the only tests that make secure connections.</summary>
public sealed class CertificateValidationTests : IDisposable
{
    private readonly ScriptedHttpServer _server = new(ScriptedHttpServer.CreateSelfSignedCertificate());
    private readonly MainThreadQueue _mainThread = new();

    public void Dispose()
    {
        // The rule is static, so leaving it set would carry over into later tests.
        HttpService.ServerCertificateValidation = null;
        _server.Dispose();
    }

    [Fact]
    public void Without_a_rule_the_platform_rejects_an_untrusted_certificate()
    {
        var handle = Post();

        Assert.Equal((0L, HttpErrorText.SecureConnectionFailed), (handle.StatusCode, handle.Error));
    }

    [Theory]
    [InlineData(true, 200, null)]
    [InlineData(false, 0, HttpErrorText.SecureConnectionFailed)]
    public void The_rule_decides_with_the_platforms_verdict(bool accept, long status, string? error)
    {
        var verdicts = new List<SslPolicyErrors>();
        HttpService.ServerCertificateValidation = (certificate, chain, errors) =>
        {
            // The rule can be called on a different thread from the test's, so both sides lock the
            // list.
            lock (verdicts) verdicts.Add(errors);
            return accept && certificate?.Subject == "CN=localhost";
        };

        var handle = Post();

        Assert.Equal((status, error), (handle.StatusCode, handle.Error));
        // The rule is also told what the platform found wrong, here an untrusted chain, whether or
        // not it then accepts.
        lock (verdicts) Assert.Contains(SslPolicyErrors.RemoteCertificateChainErrors, verdicts);
    }

    private HttpRequestHandle Post()
    {
        var handle = new HttpService(_mainThread, new PlatformLog()).PostForm(_server.Url("/secure"), new FormFields().Add("a", "1"), 10);
        // The 20 s limit is longer than the request's own 10 s. If it passes, the unfinished
        // handle is returned and the caller's assertions fail.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!handle.IsDone && DateTime.UtcNow < deadline)
        {
            _mainThread.RunPending();
            Thread.Sleep(5);
        }
        return handle;
    }
}
