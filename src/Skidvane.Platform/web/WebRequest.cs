namespace Skidvane.Platform;

public enum WebRequestKind { Text, Bytes, Picture }

/// <summary>
/// One HTTP GET for text, bytes or a picture. It starts at once and runs off the main thread; its result is
/// handed back through the engine's main-thread dispatcher, so <see cref="IsDone"/> and every result property
/// change only on the main thread, at the start of a frame. A routine waits for it with <c>yield return request;</c>.
/// Only http and https URLs are fetched, and a status outside 200–299 is a failure. Every failure, whatever
/// went wrong on the worker, completes the request with an error.
/// <para>
/// A request made for a requester (the component that will use the result) is tied to it: when the requester
/// is destroyed the transfer is cancelled and the request ends with <see cref="RequesterDestroyedError"/>
/// without raising <see cref="Completed"/>, then or later.
/// </para>
/// </summary>
public sealed class WebRequest : IYieldInstruction
{
    public const string AbortedError = "The request was aborted.";
    public const string RequesterDestroyedError = "The request was cancelled: the object that made it was destroyed.";

    private readonly CancellationTokenSource _abort = new();
    private readonly Component? _requester;
    private readonly Action _cancelForRequester;
    private Action<WebRequest>? _completed;
    private bool _silenced;
    private byte[] _bytes = [];
    private string? _charSet;
    private string? _text;

    private WebRequest(string url, WebRequestKind kind, WebRequestOptions options, Component? requester)
    {
        Url = url;
        Kind = kind;
        Options = options;
        _requester = requester;
        _cancelForRequester = CancelForRequester;
    }

    public static WebRequest GetText(string url, WebRequestOptions? options = null, Component? requester = null) => Start(url, WebRequestKind.Text, options, requester);
    public static WebRequest GetBytes(string url, WebRequestOptions? options = null, Component? requester = null) => Start(url, WebRequestKind.Bytes, options, requester);
    public static WebRequest GetPicture(string url, WebRequestOptions? options = null, Component? requester = null) => Start(url, WebRequestKind.Picture, options, requester);

    /// <summary>Starts a request whose result is handed back through the current engine's dispatcher.</summary>
    public static WebRequest Start(string url, WebRequestKind kind, WebRequestOptions? options = null, Component? requester = null) =>
        Start(url, kind, options ?? WebRequestOptions.Default, GameEngine.Current.Dispatcher, requester);

    internal static WebRequest Start(string url, WebRequestKind kind, WebRequestOptions options, MainThreadDispatcher dispatcher, Component? requester = null)
    {
        var request = new WebRequest(url, kind, options, requester);
        if (requester is { IsDestroyed: true })
        {
            request.CancelForRequester();
            return request;
        }
        if (!TryParseWebUrl(url, out Uri? uri, out string? error))
        {
            request.Complete(FetchOutcome.Failure(0, error));
            return request;
        }
        requester?.WhenTornDown(request._cancelForRequester);
        CancellationToken abort = request._abort.Token;
        _ = Task.Run(async () =>
        {
            FetchOutcome outcome;
            try
            {
                outcome = await HttpFetcher.GetAsync(uri, kind, options, abort);
            }
            catch (Exception e)
            {
                // Nothing the worker meets may leave the request running for ever.
                outcome = FetchOutcome.Failure(0, $"The request failed: {e.Message}");
            }
            dispatcher.Enqueue(() => request.Complete(outcome));
        });
        return request;
    }

    public string Url { get; }
    public WebRequestKind Kind { get; }
    public WebRequestOptions Options { get; }

    public bool IsDone { get; private set; }

    /// <summary>Done without error: the server answered 2xx and the body (and picture) came through whole.</summary>
    public bool Succeeded => IsDone && Error is null;

    /// <summary>Why the request failed; null while running and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body as text (byte-order mark, then declared charset, then UTF-8); empty unless it succeeded.</summary>
    public string Text => _text ??= _bytes.Length == 0 ? "" : TextDecoding.Decode(_bytes, _charSet);

    /// <summary>The body exactly as received; empty unless it succeeded.</summary>
    public byte[] Bytes => _bytes;

    /// <summary>The decoded picture of a picture request that succeeded.</summary>
    public Picture? Picture { get; private set; }

    public bool KeepWaiting => !IsDone;

    /// <summary>
    /// Raised once on the main thread when the request is done. A handler added after that runs at once, so
    /// subscribing right after starting never misses a request that failed immediately.
    /// </summary>
    public event Action<WebRequest> Completed
    {
        add
        {
            if (!IsDone) _completed += value;
            else if (!_silenced) Notify(value);
        }
        remove => _completed -= value;
    }

    /// <summary>Stops the transfer and fails the request now. Call it on the main thread; a finished request is left as it is.</summary>
    public void Abort()
    {
        if (IsDone) return;
        _abort.Cancel();
        Complete(FetchOutcome.Failure(StatusCode, AbortedError));
    }

    /// <summary>The requester is gone: stop the transfer and end without telling anyone.</summary>
    private void CancelForRequester()
    {
        if (IsDone) return;
        _silenced = true;
        _completed = null;
        _abort.Cancel();
        Complete(FetchOutcome.Failure(StatusCode, RequesterDestroyedError));
    }

    private void Complete(FetchOutcome outcome)
    {
        if (IsDone) return; // aborted before the worker's result arrived
        if (_requester is { IsDestroyed: true } && !_silenced)
        {
            // Destroyed during this frame, before its teardown: the result must not reach it either.
            CancelForRequester();
            return;
        }
        _requester?.ForgetWhenTornDown(_cancelForRequester);
        StatusCode = outcome.StatusCode;
        Error = outcome.Error;
        if (outcome.Error is null)
        {
            _bytes = outcome.Body;
            _charSet = outcome.CharSet;
            _text = outcome.Text;
            Picture = outcome.Picture;
        }
        IsDone = true;
        Action<WebRequest>? handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (Delegate handler in handlers.GetInvocationList()) Notify((Action<WebRequest>)handler);
    }

    private void Notify(Action<WebRequest> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Log.Error($"A web request completion handler failed for {Url}: {e}");
        }
    }

    private static bool TryParseWebUrl(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        uri = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed))
        {
            error = $"Not an absolute web address: '{url}'.";
            return false;
        }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            error = $"Only http and https addresses can be fetched, not '{parsed.Scheme}': '{url}'.";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            error = $"The web address has no host: '{url}'.";
            return false;
        }
        uri = parsed;
        error = null;
        return true;
    }
}
