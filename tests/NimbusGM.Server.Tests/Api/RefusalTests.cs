/*
 * Checks the requests the server must turn away: wrong credentials, malformed or repeated fields,
 * oversized bodies, the wrong content type, and too many requests from one address. Most tests
 * start from the server's CommonForm and spoil one thing, so the refusal has a single cause.
 * Besides the status and return code, the credential and size tests read the store to show that
 * nothing was written. The size test bypasses the HTTP client and talks to the socket through
 * PostDeclaringLengthAsync.
 */
using System.Net;
using System.Text;
using NimbusGM.Server.Api;
using NimbusGM.Server.Tests.Support;

namespace NimbusGM.Server.Tests.Api;

public sealed class RefusalTests
{
    /// <summary>
    /// Paths that must check the game and its secret. A new endpoint is covered by the credential
    /// test only once it is listed here and its fields are in FullForm.
    /// </summary>
    public static TheoryData<string> Paths =>
    [
        "initialize", "updatePlayerProgress", "updateSession", "updateSessionData", "updateSessionDataSuccess", "payment",
        "updatePlayerAppsFlyerAttributes", "updatePlayerPushAttributes", "updatePlayerAbTestAttributes", "updatePlayerAdvertiserId", "performance",
    ];

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_wrong_secret_or_an_unknown_game_is_refused_on_every_path_and_nothing_is_stored(string path)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();
        // Taken before the refused calls, so that a report which changed the player despite its
        // error reply shows up as a difference at the end.
        var before = await server.Store.GetPlayerAsync(server.GameId, playerId);
        var fields = FullForm(playerId);

        // Each form has one bad credential: the first keeps the real game id, the second keeps the
        // real secret but names a game 100 ids further on.
        var wrongSecret = server.CommonForm(secretKey: "not-the-secret");
        var unknownGame = server.CommonForm(gameId: server.GameId + 100);
        var wrong = await server.PostAsync(path, wrongSecret.Concat(fields));
        var unknown = await server.PostAsync(path, unknownGame.Concat(fields));

        Assert.Equal((HttpStatusCode.Unauthorized, ServerReturnCode.WrongSecret), (wrong.Status, wrong.ReturnCode));
        Assert.Equal((HttpStatusCode.Unauthorized, ServerReturnCode.UnknownGame), (unknown.Status, unknown.ReturnCode));
        Assert.Equal(0, await server.Store.CountProgressRecordsAsync(server.GameId));
        Assert.Empty(await server.Store.ListSessionRecordsAsync(server.GameId, playerId));
        Assert.Equal(0, await server.Store.CountPerformanceReportsAsync(server.GameId));
        Assert.Equal(before, await server.Store.GetPlayerAsync(server.GameId, playerId));
        // FullForm names the device "device-new", so an "initialize" that slipped through would
        // create a second player. The check looks for it under the next id.
        Assert.Null(await server.Store.GetPlayerAsync(server.GameId, playerId + 1));
    }

    /// <summary>
    /// A null value removes the field and an empty one sends it blank, which lets the cases tell
    /// "is missing" from "is empty". "1,12" shows that a decimal comma is not accepted.
    /// </summary>
    [Theory]
    [InlineData("gameId", "", "\"gameId\" must be a 32-bit integer")]
    [InlineData("gameId", "one", "\"gameId\" must be a 32-bit integer")]
    [InlineData("secretKey", null, "\"secretKey\" is missing")]
    [InlineData("deviceId", null, "\"deviceId\" is missing")]
    [InlineData("deviceId", "", "\"deviceId\" is empty")]
    [InlineData("userAge", "4.5", "\"userAge\" must be a 32-bit integer")]
    [InlineData("clientVersion", "1,12", "\"clientVersion\" must be a number")]
    public async Task A_malformed_initialize_form_gets_a_clear_error(string field, string? value, string message)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var form = server.CommonForm();
        // CommonForm has no device id of its own to rely on here, so one is set first; the form is
        // then valid until the case spoils it.
        form["deviceId"] = "device-1";
        if (value is null)
        {
            form.Remove(field);
        }
        else
        {
            form[field] = value;
        }

        var reply = await server.PostAsync("initialize", form);

        Assert.Equal((HttpStatusCode.BadRequest, ServerReturnCode.MalformedRequest), (reply.Status, reply.ReturnCode));
        Assert.Contains(message, reply.Error);
    }

    [Fact]
    public async Task A_field_given_twice_is_refused()
    {
        await using var server = await TrackerTestServer.StartAsync();
        // Append turns the dictionary into a sequence of pairs, which can hold a second "gameId";
        // setting it through the indexer would only replace the first.
        var form = server.CommonForm().Append(new("gameId", "2"));

        var reply = await server.PostAsync("initialize", form);

        Assert.Contains("\"gameId\" is given more than once", reply.Error);
    }

    /// <summary>
    /// The first size is 1,048,577 bytes, one past the limit, and pins the boundary; the second is
    /// four times the limit.
    /// </summary>
    [Theory]
    [InlineData(1024 * 1024 + 1)]
    [InlineData(4 * 1024 * 1024)]
    public async Task A_body_over_one_megabyte_is_refused_as_too_large_and_nothing_is_stored(int size)
    {
        await using var server = await TrackerTestServer.StartAsync();
        var playerId = await server.InitializeAsync();
        // The fields sent are valid up to the unfinished progress value, so the declared size is
        // what gets the request refused.
        var prefix = $"clientApiVersion=1.2&secretKey={server.SecretKey}&gameId={server.GameId}&playerId={playerId}&progress=";

        // The server refuses on the declared length before reading the body. Sending only the start of it keeps the
        // test deterministic: a client still pushing megabytes when the server answers and closes may see a reset
        // instead of the reply, depending on timing.
        var (status, body) = await PostDeclaringLengthAsync(server.BaseAddress, "updatePlayerProgress", size, prefix);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, status);
        // Spaces are removed from the body first, so the check does not depend on how the JSON is
        // laid out.
        Assert.Contains($"\"ServerReturnCode\":{ServerReturnCode.RequestTooLarge}", body.Replace(" ", ""));
        Assert.Equal(0, await server.Store.CountProgressRecordsAsync(server.GameId));
    }

    /// <summary>
    /// Sends a request whose Content-Length promises more than the bytes that follow, then parses
    /// the reply by hand. It returns as soon as the reply's own length has been read, so the server
    /// must answer without waiting for the rest of the body.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> PostDeclaringLengthAsync(Uri baseAddress, string path, int contentLength, string bodyStart)
    {
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(baseAddress.Host, baseAddress.Port);
        var stream = tcp.GetStream();
        // The trailing slash is trimmed so that the path is not joined with two. The empty line
        // made by the double line break ends the headers, and bodyStart follows it directly.
        var head = $"POST {baseAddress.AbsolutePath.TrimEnd('/')}/{path} HTTP/1.1\r\nHost: {baseAddress.Authority}\r\n"
            + $"Content-Type: application/x-www-form-urlencoded\r\nContent-Length: {contentLength}\r\n\r\n{bodyStart}";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));

        using var reader = new StreamReader(stream, Encoding.UTF8);
        var statusLine = await reader.ReadLineAsync() ?? "";
        var length = 0;
        string? line;
        // Headers end at an empty line; null, from a closed connection, stops the loop too.
        // Without a Content-Length header the length stays 0 and the body is returned empty.
        while (!string.IsNullOrEmpty(line = await reader.ReadLineAsync()))
        {
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        }
        var buffer = new char[length];
        var read = 0;
        // One read may bring only part of the body, so reading goes on until the length is
        // reached. If the connection closes early, n is 0 and the string holds just what arrived.
        while (read < length)
        {
            var n = await reader.ReadAsync(buffer.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        // The second word of the status line is the code: "HTTP/1.1 413 ..." gives 413.
        return ((HttpStatusCode)int.Parse(statusLine.Split(' ')[1]), new string(buffer, 0, read));
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_refused()
    {
        await using var server = await TrackerTestServer.StartAsync();

        using var response = await server.Http.PostAsync("initialize", new StringContent("""{"gameId":1}""", Encoding.UTF8, "application/json"));
        var reply = await TrackerTestServer.Reply.ReadAsync(response);

        Assert.Equal((HttpStatusCode.UnsupportedMediaType, ServerReturnCode.MalformedRequest), (reply.Status, reply.ReturnCode));
    }

    [Fact]
    public async Task Past_the_per_address_burst_requests_are_answered_retry_later()
    {
        // The low limits let five quick calls pass the burst. No player is created beforehand,
        // because that handshake would use up one of the three.
        await using var server = await TrackerTestServer.StartAsync(new Dictionary<string, string?>
        {
            ["RateLimits:PerAddressPerSecond"] = "1",
            ["RateLimits:PerAddressBurst"] = "3",
        });

        var codes = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            codes.Add((await server.PostAsync("initialize", ("deviceId", "device-1"))).ReturnCode);
        }

        // The first three calls use the burst, and at one per second the allowance does not
        // recover before calls four and five. This holds as long as the loop finishes well within
        // a second.
        Assert.Equal(new[] { 0, 0, 0, -1, -1 }, codes);
    }

    /// <summary>
    /// One form with the fields of all the listed paths, so a refusal in the credential test cannot
    /// be put down to a missing field. It leaves out gameId and secretKey, which the caller adds
    /// from CommonForm.
    /// </summary>
    private static Dictionary<string, string> FullForm(long playerId) => new()
    {
        ["playerId"] = playerId.ToString(),
        ["deviceId"] = "device-new",
        ["progress"] = """[{"stepName":"L001","stepCount":1,"stepDuration":3,"status":1}]""",
        ["sessionData"] = """{"impressionDataList":[{"k":"1_2","d":3,"i":"{}"}]}""",
        ["keys"] = "1_2",
        ["duration"] = "3",
        ["isSubscription"] = "0",
        ["userInitiated"] = "1",
        ["receipt"] = "x.y",
        ["conversionData"] = """{"media_source":"x"}""",
        ["pushToken"] = "token",
        ["abTestId"] = "1",
        ["abTestGroup"] = "1",
        ["advertiserId"] = "ad",
        ["deviceModel"] = "m",
        ["deviceOs"] = "o",
        ["qualitySetting"] = "5",
        ["initialFps"] = "30",
        ["finalFps"] = "50",
    };
}
