/*
 * Carries one request's form from parameter binding to the handler. Minimal APIs call BindAsync to
 * create the parameter, which only wraps the HttpContext; TrackerGate then calls ReadAsync to fill
 * _fields and Authenticated to set _game. That order matters: the field readers throw
 * InvalidOperationException until ReadAsync has succeeded, and Game does so until Authenticated
 * has run. The typed readers all go through OptionalText, which settles missing, repeated and
 * overlong values before they parse the text with the invariant culture.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Net.Http.Headers;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

/// <summary>
/// The URL-encoded form of one tracker request, read once by <see cref="TrackerGate"/> after the
/// per-address limit, and the game it was authenticated for. Field readers throw
/// <see cref="FormFieldException"/> with a message naming the field.
/// </summary>
public sealed class TrackerForm
{
    /// <summary>Longest text field unless a field says otherwise.</summary>
    public const int DefaultMaxLength = 1024;

    private readonly HttpContext _http;
    private IFormCollection? _fields;
    private GameCredentials? _game;

    private TrackerForm(HttpContext http)
    {
        _http = http;
    }

    /// <summary>
    /// The exception marks a mistake in the server, not a bad field, so TrackerGate answers it with
    /// 500 rather than 400.
    /// </summary>
    public GameCredentials Game => _game ?? throw new InvalidOperationException("The request has not been authenticated.");

    public int GameId => Game.GameId;

    /// <summary>
    /// Must not touch the body: binding runs before the endpoint filter, so a read here would come
    /// ahead of the per-address limit and outside the gate's catch blocks.
    /// </summary>
    public static ValueTask<TrackerForm?> BindAsync(HttpContext http) => ValueTask.FromResult<TrackerForm?>(new TrackerForm(http));

    internal void Authenticated(GameCredentials game) => _game = game;

    /// <summary>Reads the body; returns the refusal to send when it is not a readable form within the limits.</summary>
    internal async Task<TrackerReply?> ReadAsync()
    {
        var request = _http.Request;
        // Parsing the header first lets parameters through, so a type followed by ";
        // charset=utf-8" still matches. A missing content type fails the parse and gets the 415.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var mediaType)
            || !mediaType.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return TrackerReply.Refused(StatusCodes.Status415UnsupportedMediaType, ServerReturnCode.MalformedRequest,
                "The body must be a form of content type application/x-www-form-urlencoded.");
        }

        try
        {
            // The token ends the read when the request is aborted; that cancellation is not caught
            // here but in TrackerGate.
            _fields = await request.ReadFormAsync(_http.RequestAborted).ConfigureAwait(false);
            return null;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return TooLarge();
        }
        catch (InvalidDataException)
        {
            // The form reader's own limits (field count, key or value length) were exceeded.
            return TooLarge();
        }
    }

    private static TrackerReply TooLarge() => TrackerReply.Refused(StatusCodes.Status413PayloadTooLarge, ServerReturnCode.RequestTooLarge,
        $"The form is larger than the limit of {TrackerLimits.MaxFormBytes} bytes.");

    /// <summary>
    /// allowEmpty defaults to false here but to true in OptionalText, so a required field must have
    /// content unless the caller says otherwise.
    /// </summary>
    public string RequireText(string name, int maxLength = DefaultMaxLength, bool allowEmpty = false) =>
        OptionalText(name, maxLength, allowEmpty) ?? throw new FormFieldException($"The field \"{name}\" is missing.");

    /// <summary>
    /// Null means the field was not sent, while "name=" gives an empty string, or an error when
    /// allowEmpty is false. Repeats are refused, so no caller has to choose between two values. A
    /// text of exactly maxLength characters passes.
    /// </summary>
    public string? OptionalText(string name, int maxLength = DefaultMaxLength, bool allowEmpty = true)
    {
        var values = Fields[name];
        if (values.Count == 0)
        {
            return null;
        }

        if (values.Count > 1)
        {
            throw new FormFieldException($"The field \"{name}\" is given more than once.");
        }

        var value = values[0] ?? string.Empty;
        if (value.Length > maxLength)
        {
            throw new FormFieldException($"The field \"{name}\" is longer than {maxLength} characters.");
        }

        if (!allowEmpty && value.Length == 0)
        {
            throw new FormFieldException($"The field \"{name}\" is empty.");
        }

        return value;
    }

    public int RequireInt(string name) => OptionalInt(name) ?? throw new FormFieldException($"The field \"{name}\" is missing.");

    /// <summary>
    /// A field sent empty is an error, not null, because it reaches TryParse as text. "-5" and "+5"
    /// are read; " 5" and "2147483648" are refused.
    /// </summary>
    public int? OptionalInt(string name)
    {
        var text = OptionalText(name, 32);
        if (text is null)
        {
            return null;
        }

        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormFieldException($"The field \"{name}\" must be a 32-bit integer.");
    }

    /// <summary>A player id: a positive 64-bit integer.</summary>
    public long RequirePlayerId()
    {
        var text = RequireText("playerId", 32);
        // NumberStyles.None takes digits only, so "-5" and "+5" fail the parse, while "0" parses
        // and fails the test after it.
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormFieldException("The field \"playerId\" must be a positive 64-bit integer.");
    }

    public double? OptionalDouble(string name)
    {
        var text = OptionalText(name, 64);
        if (text is null)
        {
            return null;
        }

        // IsFinite is needed because "NaN" parses successfully, and so does "1e999", as infinity.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : throw new FormFieldException($"The field \"{name}\" must be a number written with '.' as decimal separator.");
    }

    public decimal? OptionalDecimal(string name)
    {
        var text = OptionalText(name, 64);
        if (text is null)
        {
            return null;
        }

        // NumberStyles.Number allows no exponent: "1e3" is refused here, though OptionalDouble
        // reads it as 1000.
        return decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormFieldException($"The field \"{name}\" must be a decimal number written with '.' as decimal separator.");
    }

    /// <summary>A flag written as 1 or 0.</summary>
    public bool RequireFlag(string name) => RequireInt(name) switch
    {
        1 => true,
        0 => false,
        _ => throw new FormFieldException($"The field \"{name}\" must be 1 or 0."),
    };

    private IFormCollection Fields => _fields ?? throw new InvalidOperationException("The form has not been read.");
}
