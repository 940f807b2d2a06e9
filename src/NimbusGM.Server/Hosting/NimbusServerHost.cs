using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using NimbusGM.Server.Api;
using NimbusGM.Server.Payments;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Hosting;

/// <summary>Builds, starts and runs the server; also the entry point for embedding it in a game's process.</summary>
public static class NimbusServerHost
{
    /// <summary>Command-line flags of the serve command, beside the standard --urls.</summary>
    public static readonly IReadOnlyDictionary<string, string> SwitchMappings = new Dictionary<string, string>
    {
        ["--db"] = NimbusServerOptions.Section + ":Database",
        ["--postgres"] = NimbusServerOptions.Section + ":Postgres",
        ["--postgres-schema"] = NimbusServerOptions.Section + ":PostgresSchema",
    };

    /// <param name="configure">Runs last on the builder: tests and embedders override settings and services here.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>(SwitchMappings));
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = TrackerLimits.MaxFormBytes;
        });
        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueLengthLimit = TrackerLimits.MaxFormBytes;
            form.ValueCountLimit = TrackerLimits.MaxFormFields;
            form.KeyLengthLimit = 256;
        });
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(30));

        builder.Services.Configure<NimbusServerOptions>(builder.Configuration.GetSection(NimbusServerOptions.Section));
        builder.Services.PostConfigure<NimbusServerOptions>(options =>
            options.Postgres ??= builder.Configuration.GetConnectionString("Postgres"));
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.TryAddSingleton<IReceiptVerifier, TestStoreReceiptVerifier>();
        builder.Services.AddSingleton(services => GameStoreFactory.Create(
            services.GetRequiredService<IOptions<NimbusServerOptions>>().Value,
            services.GetRequiredService<TimeProvider>(),
            services.GetRequiredService<ILoggerFactory>()));
        builder.Services.AddSingleton<GameAuthenticator>();
        builder.Services.AddSingleton(services => new TrackerRateLimits(services.GetRequiredService<IOptions<NimbusServerOptions>>().Value.RateLimits));

        configure?.Invoke(builder);

        var app = builder.Build();
        app.MapHealth();
        app.MapTracker();
        return app;
    }

    /// <summary>Migrates the store, starts listening and checks the bindings; returns the addresses listened on.</summary>
    /// <exception cref="PlainHttpBindingException">Plain HTTP on a non-loopback address (the server is stopped again).</exception>
    public static async Task<IReadOnlyList<string>> StartAsync(WebApplication app, CancellationToken cancellationToken = default)
    {
        await app.Services.GetRequiredService<IGameStore>().MigrateAsync(cancellationToken).ConfigureAwait(false);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToArray() ?? [];
        var options = app.Services.GetRequiredService<IOptions<NimbusServerOptions>>().Value;
        var insecure = addresses.Where(address => !IsAllowed(address, options.AllowPlainHttpOnAnyAddress)).ToArray();
        if (insecure.Length > 0)
        {
            await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            throw new PlainHttpBindingException(
                "Plain HTTP is served only on loopback addresses; use https:// with a Kestrel certificate for " + string.Join(", ", insecure) + ".");
        }

        return addresses;
    }

    /// <summary>Runs until the process is asked to stop; in-flight requests finish and queued writes commit first.</summary>
    public static async Task<int> RunAsync(WebApplication app, TextWriter output, TextWriter error)
    {
        try
        {
            foreach (var address in await StartAsync(app).ConfigureAwait(false))
            {
                await output.WriteLineAsync("NimbusGM Server listening on " + address).ConfigureAwait(false);
            }

            await output.FlushAsync().ConfigureAwait(false);
            await app.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (PlainHttpBindingException e)
        {
            await error.WriteLineAsync(e.Message).ConfigureAwait(false);
            return 2;
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Starts the server inside the calling process on a loopback port, with its SQLite file in
    /// <paramref name="dataFolder"/> and one game created on the first run. The game's id and secret are
    /// kept in that folder (readable by the user only) so later runs and the embedding game read them back.
    /// </summary>
    /// <param name="settings">Further settings of <see cref="NimbusServerOptions"/> by property name (such as
    /// "ProgressResendWindowSeconds"); the database settings are the embedded ones whatever is given.</param>
    public static async Task<EmbeddedTracker> StartEmbeddedAsync(string dataFolder, int port = 0, string gameName = "Embedded game",
        IReadOnlyDictionary<string, string?>? settings = null, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(dataFolder);
        var app = Build(["--urls", "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture)], builder =>
        {
            var values = new Dictionary<string, string?>();
            if (settings is not null)
            {
                foreach (var (key, value) in settings) values[NimbusServerOptions.Section + ":" + key] = value;
            }

            values[NimbusServerOptions.Section + ":Database"] = Path.Combine(dataFolder, EmbeddedIdentity.DatabaseFileName);
            values[NimbusServerOptions.Section + ":Postgres"] = null;
            builder.Configuration.AddInMemoryCollection(values);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        });

        try
        {
            var addresses = await StartAsync(app, cancellationToken).ConfigureAwait(false);
            var identity = await EmbeddedIdentity.LoadOrCreateAsync(dataFolder, app.Services.GetRequiredService<IGameStore>(), gameName, cancellationToken).ConfigureAwait(false);
            return new EmbeddedTracker(app, new Uri(addresses[0].TrimEnd('/') + "/tracker"), identity.GameId, identity.SecretKey, dataFolder);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static bool IsAllowed(string address, bool allowPlainHttp)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || allowPlainHttp)
        {
            return true;
        }

        var host = uri.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
