using PetRoom.Engine;

namespace PetRoom.View;

// Sessions and their epochs: only InitializeSession may lower an epoch; validation only raises it.
public sealed partial class ChatSessionManager
{
    /// <summary>Epoch of the active session; 0 without one.</summary>
    public int CurrentEpoch => GetActiveSession()?.epoch ?? 0;

    /// <summary>"roomUserId:visitorUserId"; a null id counts as empty text.</summary>
    public static string BuildSessionKey(string? roomUserId, string? visitorUserId)
        => (roomUserId ?? string.Empty) + ":" + (visitorUserId ?? string.Empty);

    /// <summary>Creates or resets the pair's session at <paramref name="initialEpoch"/> (also a lower one) and makes it active.</summary>
    public ChatSession InitializeSession(string? roomUserId, string? visitorUserId, int initialEpoch)
    {
        var key = BuildSessionKey(roomUserId, visitorUserId);
        ActiveSessionKey = key;
        var now = Time.GameTime;
        if (_sessions.TryGetValue(key, out var session))
        {
            session.epoch = initialEpoch;
            session.lastActivityTime = now;
            Log.Debug($"[ChatSession] 重置会话: {key}, epoch={initialEpoch}");
            return session;
        }
        session = new ChatSession
        {
            sessionKey = key,
            roomUserId = roomUserId ?? string.Empty,
            visitorUserId = visitorUserId ?? string.Empty,
            epoch = initialEpoch,
            lastActivityTime = now,
        };
        _sessions[key] = session;
        Log.Debug($"[ChatSession] 创建会话: {key}, epoch={initialEpoch}");
        return session;
    }

    private ChatSession? GetSession(string? sessionKey)
        => sessionKey is not null && _sessions.TryGetValue(sessionKey, out var session) ? session : null;

    /// <summary>The active session; null when no key is set or its session has gone (expired).</summary>
    public ChatSession? GetActiveSession() => string.IsNullOrEmpty(ActiveSessionKey) ? null : GetSession(ActiveSessionKey);

    /// <summary>The user started a new turn: the active session's epoch goes up by one. 0 without a session.</summary>
    public int IncrementEpoch()
    {
        var session = GetActiveSession();
        if (session is null) return 0;
        session.epoch++;
        session.lastActivityTime = Time.GameTime;
        Log.Info($"[ChatSession] epoch递增: {session.epoch}");
        return session.epoch;
    }

    /// <summary>
    /// True when <paramref name="incomingEpoch"/> is current: equal to the active session's epoch, or newer (which
    /// then becomes current). False for an older epoch and for every epoch while no session is active.
    /// </summary>
    public bool ValidateEpoch(int incomingEpoch)
    {
        var session = GetActiveSession();
        if (session is null) return false;
        if (incomingEpoch >= session.epoch)
        {
            if (incomingEpoch > session.epoch) session.epoch = incomingEpoch;
            session.lastActivityTime = Time.GameTime;
            return true;
        }
        Log.Warning($"[ChatSession] 丢弃旧epoch: {incomingEpoch} < {session.epoch}");
        return false;
    }

    /// <summary>No session is active any more; the session itself stays until it expires.</summary>
    public void ClearActiveSession()
    {
        if (string.IsNullOrEmpty(ActiveSessionKey)) return;
        Log.Info("[ChatSession] 清除会话: " + ActiveSessionKey);
        ActiveSessionKey = null;
    }

    // The active session expires like any other; its key stays set, so every epoch reads as stale until a new init.
    private void CleanupExpiredSessions(float now)
    {
        List<string>? expired = null;
        foreach (var (key, session) in _sessions)
            if (now - session.lastActivityTime > SESSION_TTL) (expired ??= []).Add(key);
        if (expired is null) return;
        foreach (var key in expired)
        {
            Log.Info("[ChatSession] 清理过期会话: " + key);
            _sessions.Remove(key);
        }
    }

    internal int SessionCount => _sessions.Count;

    internal bool HasSession(string sessionKey) => _sessions.ContainsKey(sessionKey);
}
