/*
 * Fetches furniture lists and posts the current furniture over HTTP, with one coroutine per
 * request. The callback methods start the matching coroutine; both list fetches share FetchList,
 * while saving first turns the pieces into a JSON body. Every request goes through Send, which
 * records its task in a shared list; the coroutine polls that task, takes it off the list and only
 * then reads the reply. A failed reply is logged and reported as an empty list for a fetch, or as
 * false with the error text for a save.
 */
using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// The furniture backend's client: fetches the owner's list (or another user's) and saves the current furniture.
/// Each request is a task on this component that ends in exactly one callback on the main loop; nothing is retried.
/// </summary>
public sealed class FurnitureNetworkManager : SingletonBehaviour<FurnitureNetworkManager>, IDisposable
{
    /// <summary>The save request body.</summary>
    [Serializable]
    public sealed class SaveFurnitureRequest
    {
        public List<SaveFurnitureItem> furnitureList = [];
    }

    /// <summary>One piece in a save request.</summary>
    [Serializable]
    public sealed class SaveFurnitureItem
    {
        public string? furnitureId;
        public string? furnitureType;
        public string? categoryCode;
        public string? categoryName;
        public string? prefabPath;
        public string? primitiveType;
        public PositionResponse position = new();
        public PositionResponse rotation = new();
        public Vector3Response scale = new();
        public bool isInScene;
    }

    /// <summary>
    /// Tasks enter in Send and leave once their coroutine has seen them complete, so a finished
    /// task can stay here until that coroutine next runs.
    /// </summary>
    private readonly List<Task> _inFlight = [];
    /// <summary>
    /// Null before Awake and after Dispose; Send fills it on demand.
    /// </summary>
    private HttpClient? _http;

    protected override void Awake() => _http = new HttpClient();

    // Pending requests end with their owner, as its tasks do.
    protected override void OnDestroy() => Dispose();

    /// <summary>Releases the connection pool; the engine calls it through OnDestroy.</summary>
    public void Dispose()
    {
        _http?.Dispose();
        // Clearing the field makes a second Dispose do nothing and keeps Send from picking up the
        // disposed client.
        _http = null;
    }

    public void GetFurnitureList(Action<List<FurnitureNetData>>? callback) => StartCoroutine(GetFurnitureListCoroutine(callback));

    public void GetFurnitureListByUserId(string userId, Action<List<FurnitureNetData>>? callback)
        => StartCoroutine(GetFurnitureListByUserIdCoroutine(userId, callback));

    public void SaveFurnitureList(IReadOnlyList<FurnitureNetData?> furnitureList, Action<bool, string>? callback)
        => StartCoroutine(SaveFurnitureListCoroutine(furnitureList, callback));

    /// <summary>
    /// Not an iterator itself: the URL is read when this is called, the token and mobile only when
    /// the returned coroutine takes its first step.
    /// </summary>
    public IEnumerator GetFurnitureListCoroutine(Action<List<FurnitureNetData>>? callback)
        => FetchList(Config.GetFurnitureUrl, detailed: true, callback);

    /// <summary>The user id goes into the query as it is given.</summary>
    public IEnumerator GetFurnitureListByUserIdCoroutine(string userId, Action<List<FurnitureNetData>>? callback)
        => FetchList(Config.GetFurnitureUrl + "?user_id=" + userId, detailed: false, callback);

    public IEnumerator SaveFurnitureListCoroutine(IReadOnlyList<FurnitureNetData?> furnitureList, Action<bool, string>? callback)
    {
        // Being inside an iterator, this check throws on the first step of the coroutine, not when
        // the method is called.
        ArgumentNullException.ThrowIfNull(furnitureList);
        var config = Config;
        var url = config.SaveFurnitureUrl;
        Log.Info("[FurnitureNetwork] 保存家具: " + url);
        Log.Info($"[FurnitureNetwork] 提交家具数量: {furnitureList.Count}");
        string body;
        try
        {
            body = FurnitureSaveBody.ToJson(furnitureList);
        }
        catch (JsonMappingException ex)
        {
            // Nothing has been sent at this point, so the code is logged as 0 and the save ends
            // here.
            Log.Error("[FurnitureNetwork] 保存失败: 0 - " + ex.Message);
            callback?.Invoke(false, ex.Message);
            yield break;
        }
        for (var i = 0; i < furnitureList.Count; i++)
        {
            // Null entries are skipped in the log, but i still counts them, so the printed index
            // matches the list position.
            if (furnitureList[i] is { } r)
                Log.Debug($"[FurnitureNetwork] [{i}] id={r.id}, type={r.typeName}, category={r.categoryCode}, position=({r.posX:F2}, {r.posY:F2}, {r.posZ:F2}), rotationY={r.rotationY:F1}, isInScene={r.isInScene}");
        }
        Log.Debug("[FurnitureNetwork] Body: " + body);

        var send = Send(HttpMethod.Post, url, body, config);
        yield return new WaitUntil(() => send.IsCompleted);
        // Removed before Result is read, so the task leaves the list even if reading it throws;
        // the wait above means Result does not block.
        _inFlight.Remove(send);
        var reply = send.Result;
        if (!reply.Succeeded)
        {
            Log.Error($"[FurnitureNetwork] 保存失败: {reply.Code} - {reply.Error}");
            callback?.Invoke(false, reply.Error);
            yield break;
        }
        Log.Debug("[FurnitureNetwork] Response: " + reply.Text);
        // A successful HTTP reply does not settle the save: the outcome passed on is the one read
        // from the body.
        var (success, message) = FurnitureSaveReplyReader.Read(reply.Text);
        callback?.Invoke(success, message);
    }

    /// <summary>Completes when every request sent so far has its answer (or its failure); callbacks follow on the next frame.</summary>
    internal Task WhenAnswered() => Task.WhenAll([.. _inFlight]);

    private CustomURL Config => CustomURL.For(World);

    private IEnumerator FetchList(string url, bool detailed, Action<List<FurnitureNetData>>? callback)
    {
        Log.Info("[FurnitureNetwork] 请求家具列表: " + url);
        var send = Send(HttpMethod.Get, url, null, Config);
        yield return new WaitUntil(() => send.IsCompleted);
        _inFlight.Remove(send);
        var reply = send.Result;
        if (!reply.Succeeded)
        {
            Log.Error($"[FurnitureNetwork] 请求失败: {reply.Code} - {reply.Error}");
            Log.Debug("[FurnitureNetwork] Response: " + reply.Text);
            // The caller gets an empty list, not null; the failure itself appears only in the log.
            callback?.Invoke([]);
            yield break;
        }
        Log.Debug("[FurnitureNetwork] Response: " + reply.Text);
        callback?.Invoke(FurnitureListReader.Read(reply.Text, detailed));
    }

    private Task<FurnitureHttpReply> Send(HttpMethod method, string url, string? body, CustomURL config)
    {
        var http = _http ??= new HttpClient();
        var task = new FurnitureHttpSender(http).SendAsync(method, url, body, config.Token, config.DevMobile);
        // Recorded before the caller starts waiting, so WhenAnswered includes the request as soon
        // as Send returns.
        _inFlight.Add(task);
        return task;
    }
}
