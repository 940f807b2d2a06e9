/*
 * Builds and starts the standalone host to check which addresses it serves over plain HTTP, and
 * asks a running test server for its health. The binding cases differ only in URL and permission,
 * and each uses a database in a folder that Dispose removes.
 */
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using NimbusGM.Server.Hosting;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Hosting;

public sealed class ServerHostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nimbusgm-host-").FullName;

    [Theory]
    [InlineData("http://0.0.0.0:0", false, true)]
    [InlineData("http://0.0.0.0:0", true, false)]
    [InlineData("http://[::1]:0", false, false)]
    public async Task Plain_http_is_served_only_on_loopback_unless_the_operator_allows_it(string url, bool allow, bool refused)
    {
        // Port 0 lets the system pick a free port, so the cases cannot collide with a server
        // already running.
        var app = NimbusServerHost.Build(["--urls", url, "--db", Path.Combine(_folder, "host.db")], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?> { ["Nimbus:AllowPlainHttpOnAnyAddress"] = allow.ToString() });
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        });
        await using (app)
        {
            // The task is kept unawaited so that both branches can use it; the refusal has to
            // arrive through it.
            var start = NimbusServerHost.StartAsync(app);
            if (refused)
            {
                await Assert.ThrowsAsync<PlainHttpBindingException>(() => start);
            }
            else
            {
                await start;
                await app.StopAsync();
            }
        }
    }

    [Fact]
    public async Task Health_answers_ok_while_the_store_answers()
    {
        await using var server = await TrackerTestServer.StartAsync();

        // The leading slash replaces the whole path of the base address.
        using var response = await server.Http.GetAsync(new Uri(server.BaseAddress, "/health"));

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("\"ok\"", await response.Content.ReadAsStringAsync());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
