using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A general JSON-over-HTTP helper. Each request is a task on this component and ends in exactly one callback on the
/// main loop: (response text, null) on success, (null, error text) on any failure. The token is never logged.
/// </summary>
public sealed class HttpTools : SingletonBehaviour<HttpTools>, IDisposable
{
    /// <summary>Seconds; applied in whole seconds, and none at all below one.</summary>
    public float defaultTimeout = 10f;
    public bool enableLogging = true;
    [SerializeField] private string authToken = "";

    private readonly List<Task> _inFlight = [];
    private HttpClient? _http;

    /// <summary>The live helper of <paramref name="world"/>, made on a new "HttpTools" object when there is none.</summary>
    public static HttpTools For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSingleton<HttpTools>() ?? new GameObject(nameof(HttpTools), world).AddComponent<HttpTools>();
    }

    /// <summary>The live helper of the running world, made on first use.</summary>
    public static new HttpTools? Instance => World.Current is { } world ? For(world) : null;

    public void SetAuthToken(string? token)
    {
        authToken = token ?? "";
        Log.Info("[HTTP] Auth Token 已设置");
    }

    public void ClearAuthToken()
    {
        authToken = "";
        Log.Info("[HTTP] Auth Token 已清除");
    }

    public void GET(string url, Action<string?, string?>? callback) => Run(HttpMethod.Get, url, null, callback);

    public void POST(string url, object? data, Action<string?, string?>? callback) => Run(HttpMethod.Post, url, data, callback);

    public void PUT(string url, object? data, Action<string?, string?>? callback) => Run(HttpMethod.Put, url, data, callback);

    public void DELETE(string url, Action<string?, string?>? callback) => Run(HttpMethod.Delete, url, null, callback);

    public void GET<T>(string url, Action<HttpResult<T>>? callback) => RunTyped(HttpMethod.Get, url, null, callback);

    public void POST<T>(string url, object? data, Action<HttpResult<T>>? callback) => RunTyped(HttpMethod.Post, url, data, callback);

    public void PUT<T>(string url, object? data, Action<HttpResult<T>>? callback) => RunTyped(HttpMethod.Put, url, data, callback);

    public void DELETE<T>(string url, Action<HttpResult<T>>? callback) => RunTyped(HttpMethod.Delete, url, null, callback);

    /// <summary>Releases the connection pool; the engine calls it through OnDestroy.</summary>
    public void Dispose()
    {
        _http?.Dispose();
        _http = null;
    }

    /// <summary>Completes when every request sent so far has its answer; callbacks follow on the next frame.</summary>
    internal Task WhenAnswered() => Task.WhenAll([.. _inFlight]);

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    // Pending requests end with their owner, as its tasks do.
    protected override void OnDestroy() => Dispose();

    private void Run(HttpMethod method, string url, object? data, Action<string?, string?>? callback)
        => StartCoroutine(Exchange(method, url, data, static o => o, static o => o.Succeeded, outcome =>
        {
            if (outcome.Succeeded) callback?.Invoke(outcome.Text, null);
            else callback?.Invoke(null, outcome.ErrorText);
        }));

    private void RunTyped<T>(HttpMethod method, string url, object? data, Action<HttpResult<T>>? callback)
        => StartCoroutine(Exchange(method, url, data, HttpResultReader.Read<T>, static r => r.IsSuccess, r => callback?.Invoke(r)));

    /// <param name="interpret">What the caller hears of the outcome.</param>
    /// <param name="isGood">Whether that counts as a success, for the response log's mark.</param>
    private IEnumerator Exchange<TResult>(HttpMethod method, string url, object? data, Func<HttpOutcome, TResult> interpret, Func<TResult, bool> isGood, Action<TResult> finish)
    {
        string? body = null;
        if (data is not null && method != HttpMethod.Get && method != HttpMethod.Delete)
        {
            try
            {
                body = Json.ToJson(data);
            }
            catch (Exception ex) when (ex is JsonMappingException or ArgumentException)
            {
                var refused = new HttpOutcome(HttpOutcomeKind.TransportError, 0, "", ex.Message);
                Log.Error("[HTTP] " + refused.ErrorLogText);
                finish(interpret(refused));
                yield break;
            }
        }
        if (enableLogging)
            Log.Debug(HttpLogLine.Cut($"[HTTP] ➜ {method.Method} {url}" + (body is null ? "" : "\n   Body: " + body)));

        var http = _http ??= new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var send = new JsonHttpSender(http).SendAsync(method, url, body, authToken, JsonHttpSender.TimeoutOf(defaultTimeout));
        _inFlight.Add(send);
        yield return new WaitUntil(() => send.IsCompleted);
        _inFlight.Remove(send);
        var outcome = send.Result;
        var result = interpret(outcome);
        if (!outcome.Succeeded) Log.Error("[HTTP] " + outcome.ErrorLogText);
        else if (enableLogging) Log.Debug(HttpLogLine.Cut($"[HTTP] {(isGood(result) ? "✓" : "✗")} Response: {outcome.Text}"));
        finish(result);
    }
}
