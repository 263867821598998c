namespace PetRoom.Fuzz;

/// <summary>
/// Requests that have an answer event, counted as the dispatcher hands them to their handlers, against the answers
/// the view sends: never more answers than requests, and all of them once the view has settled.
/// </summary>
public sealed class AnswerLedger
{
    /// <summary>Each request and the events that answer it.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Answers = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        ["room.init"] = ["room.init.success", "room.init.failed"],
        ["room.pet.switch"] = ["room.pet.switch.success", "room.pet.switch.failed"],
        ["room.decorate.save.request"] = ["room.furniture.save"],
        ["room.furniture.catalog.request"] = ["room.furniture.catalog.result"],
    };

    private readonly Dictionary<string, long> _requests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _answers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _requestOfAnswer = new(StringComparer.Ordinal);

    public AnswerLedger()
    {
        foreach (var (request, answers) in Answers)
        {
            _requests[request] = 0;
            _answers[request] = 0;
            foreach (var answer in answers) _requestOfAnswer[answer] = request;
        }
    }

    public long Requests => _requests.Values.Sum();

    public void Requested(string eventName)
    {
        if (_requests.TryGetValue(eventName, out var count)) _requests[eventName] = count + 1;
    }

    /// <summary>Counts a sent event; a fault when it answers more requests than were made.</summary>
    public string? Sent(string eventName)
    {
        if (!_requestOfAnswer.TryGetValue(eventName, out var request)) return null;
        _answers[request]++;
        return _answers[request] > _requests[request]
            ? $"{eventName}: answer {_answers[request]} to {_requests[request]} \"{request}\" requests"
            : null;
    }

    /// <summary>A fault when, with the view settled, some request is still unanswered.</summary>
    public string? Settled()
    {
        foreach (var (request, count) in _requests)
            if (_answers[request] != count) return $"\"{request}\": {count} requests, {_answers[request]} answers";
        return null;
    }
}
