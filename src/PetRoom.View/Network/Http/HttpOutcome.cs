namespace PetRoom.View;

/// <summary>One finished request: its kind, status code (0 without an answer), response text and the failure's message.</summary>
public readonly record struct HttpOutcome(HttpOutcomeKind Kind, long Code, string Text, string Failure)
{
    public bool Succeeded => Kind == HttpOutcomeKind.Success;

    /// <summary>The error text the caller hears; empty on success.</summary>
    public string ErrorText => Kind switch
    {
        HttpOutcomeKind.ConnectionError => "网络错误: " + Failure,
        HttpOutcomeKind.ProtocolError => $"HTTP 错误: [{Code}] {Text}",
        HttpOutcomeKind.TransportError => $"[{Code}] {Failure}",
        _ => "",
    };

    /// <summary>The error log line (after the "[HTTP] " tag); empty on success.</summary>
    public string ErrorLogText => Kind switch
    {
        HttpOutcomeKind.ConnectionError => "HTTP 网络错误: " + ErrorText,
        HttpOutcomeKind.ProtocolError => ErrorText,
        HttpOutcomeKind.TransportError => "HTTP 请求失败: " + ErrorText,
        _ => "",
    };
}
