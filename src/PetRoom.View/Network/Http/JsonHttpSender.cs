using System.Net.Http.Headers;
using System.Text;

namespace PetRoom.View;

/// <summary>Sends one JSON request and turns every ending into an <see cref="HttpOutcome"/>; it never throws for a failed request.</summary>
public sealed class JsonHttpSender(HttpClient http)
{
    private static readonly MediaTypeHeaderValue JsonType = new("application/json");

    /// <summary>The time limit for a setting in seconds: whole seconds only, and none at all below one second.</summary>
    public static TimeSpan TimeoutOf(float seconds)
    {
        var whole = float.IsFinite(seconds) ? (int)Math.Clamp(seconds, 0f, int.MaxValue) : 0;
        return whole > 0 ? TimeSpan.FromSeconds(whole) : Timeout.InfiniteTimeSpan;
    }

    /// <param name="body">Compact JSON, or null to send no body.</param>
    /// <param name="bearerToken">Sent as "Authorization: Bearer …" when not empty.</param>
    public async Task<HttpOutcome> SendAsync(HttpMethod method, string url, string? body, string? bearerToken, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(method);
        using var limit = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            if (!string.IsNullOrEmpty(bearerToken)) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearerToken);
            // Without a body the content type still goes out, as the backend expects it on every request.
            request.Content = body is null ? new ByteArrayContent([]) : new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = JsonType;
            using var response = await http.SendAsync(request, limit.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new HttpOutcome(HttpOutcomeKind.Success, code, text, "")
                : new HttpOutcome(HttpOutcomeKind.ProtocolError, code, text, response.ReasonPhrase ?? "");
        }
        catch (HttpRequestException ex)
        {
            return new HttpOutcome(HttpOutcomeKind.ConnectionError, 0, "", ex.Message);
        }
        catch (OperationCanceledException)
        {
            return new HttpOutcome(HttpOutcomeKind.ConnectionError, 0, "", "Request timeout");
        }
        catch (Exception ex) when (ex is InvalidOperationException or UriFormatException)
        {
            return new HttpOutcome(HttpOutcomeKind.TransportError, 0, "", ex.Message);
        }
    }
}
