/*
 * Wraps the tracker handlers in one fixed sequence, InvokeAsync: take an address token, find the
 * bound TrackerForm, read it, authenticate, take a game token, set the game on the form, then call
 * the handler. A step that refuses returns a TrackerReply and the handler does not run. Exceptions
 * from the steps after FindForm, and from the handler itself, become replies in the catch blocks.
 * The filter holds only its injected services and keeps no request data in fields.
 */
using Microsoft.Extensions.Logging;
using NimbusGM.Server.Storage;

namespace NimbusGM.Server.Api;

/// <summary>
/// Runs before every tracker endpoint: per-address limit, form reading, the game's id and secret,
/// per-game limit; and turns failures into replies. Nothing is read from or written to the store for a
/// request that fails here, except the game's own record.
/// </summary>
internal sealed class TrackerGate : IEndpointFilter
{
    private readonly GameAuthenticator _authenticator;
    private readonly TrackerRateLimits _limits;
    private readonly ILogger<TrackerGate> _log;

    public TrackerGate(GameAuthenticator authenticator, TrackerRateLimits limits, ILogger<TrackerGate> log)
    {
        _authenticator = authenticator;
        _limits = limits;
        _log = log;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!_limits.TryAcquireForAddress(http.Connection.RemoteIpAddress))
        {
            return TrackerReply.RetryLater(StatusCodes.Status429TooManyRequests, "Too many requests from this address; send again later.");
        }

        // Stands outside the try: an endpoint without a TrackerForm is a programming error, and
        // its exception is not turned into a reply here.
        var form = FindForm(context);
        try
        {
            if (await form.ReadAsync().ConfigureAwait(false) is { } refusal)
            {
                return refusal;
            }

            var gameId = form.RequireInt("gameId");
            var secretKey = form.RequireText("secretKey", 256);
            var (game, code) = await _authenticator.AuthenticateAsync(gameId, secretKey, http.RequestAborted).ConfigureAwait(false);
            if (game is null)
            {
                return code == ServerReturnCode.UnknownGame
                    ? TrackerReply.Refused(StatusCodes.Status401Unauthorized, code, "There is no game with this \"gameId\".")
                    : TrackerReply.Refused(StatusCodes.Status401Unauthorized, code, "The \"secretKey\" is not this game's secret key.");
            }

            // The token stays spent even if the handler later refuses the request.
            if (!_limits.TryAcquireForGame(gameId))
            {
                return TrackerReply.RetryLater(StatusCodes.Status429TooManyRequests, "Too many requests for this game; send again later.");
            }

            // Must come before next, since a handler that reads Game or GameId would otherwise
            // throw.
            form.Authenticated(game);
            // Awaited here rather than returned as a task, so that the handler's exceptions reach
            // the catch blocks below.
            return await next(context).ConfigureAwait(false);
        }
        catch (FormFieldException e)
        {
            // The message goes to the client as it stands, so the text of a FormFieldException
            // must be fit for the sender to read.
            return TrackerReply.Refused(StatusCodes.Status400BadRequest, ServerReturnCode.MalformedRequest, e.Message);
        }
        catch (StoreUnavailableException e)
        {
            _log.LogWarning(e, "The store is unavailable for {Path}.", http.Request.Path);
            return TrackerReply.RetryLater(StatusCodes.Status503ServiceUnavailable, "The store is busy or unavailable; send again later.");
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // Reached only when this request was aborted; any other cancellation falls to the last
            // catch and is logged as an error.
            return TrackerReply.RetryLater(StatusCodes.Status503ServiceUnavailable, "The request was aborted.");
        }
        catch (Exception e)
        {
            // Never log the form: it holds the secret key and, for payments, the receipt.
            _log.LogError(e, "Unexpected failure on {Path}.", http.Request.Path);
            return TrackerReply.RetryLater(StatusCodes.Status500InternalServerError, "The server failed; send again later.");
        }
    }

    private static TrackerForm FindForm(EndpointFilterInvocationContext context)
    {
        // Matching by type leaves a handler free to take the form at any position among its
        // parameters.
        foreach (var argument in context.Arguments)
        {
            if (argument is TrackerForm form)
            {
                return form;
            }
        }

        throw new InvalidOperationException("Every tracker endpoint takes a TrackerForm.");
    }
}
