using NimbusGM.Server.Hosting;

namespace NimbusGM.LoadTest;

/// <summary>The server under load: the real tracker, plus a trivial endpoint in the same process as the ceiling.</summary>
internal static class LoadServer
{
    private static readonly byte[] Ok = """{"ServerReturnCode":0}"""u8.ToArray();

    public static async Task<int> RunAsync(string[] args)
    {
        var app = NimbusServerHost.Build(args, builder =>
        {
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
        });

        // Reads the same form as the tracker would, then answers at once: HTTP and form parsing only.
        app.MapPost("/ceiling", async (HttpContext http) =>
        {
            await http.Request.ReadFormAsync();
            http.Response.ContentType = "application/json";
            http.Response.ContentLength = Ok.Length;
            await http.Response.Body.WriteAsync(Ok);
        });

        return await NimbusServerHost.RunAsync(app, Console.Out, Console.Error);
    }
}
