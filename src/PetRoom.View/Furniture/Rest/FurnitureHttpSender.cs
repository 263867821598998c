using System.Net.Http.Headers;
using System.Text;

namespace PetRoom.View;

/// <summary>
/// Sends one furniture request with the backend's headers and turns every outcome into a reply: it never throws
/// for a failed request, so each caller ends in exactly one callback.
/// </summary>
public sealed class FurnitureHttpSender(HttpClient http)
{
    private static readonly MediaTypeHeaderValue JsonType = new("application/json");

    /// <summary>
    /// Sends <paramref name="body"/> (none for null) with "Authorization" = <paramref name="token"/> as it stands (no
    /// scheme; sent empty when empty), "X-Dev-Mobile" and "Content-Type" "application/json".
    /// </summary>
    public async Task<FurnitureHttpReply> SendAsync(HttpMethod method, string url, string? body, string token, string mobile)
    {
        ArgumentNullException.ThrowIfNull(method);
        try
        {
            using var request = new HttpRequestMessage(method, url);
            request.Headers.TryAddWithoutValidation("Authorization", token ?? "");
            request.Headers.TryAddWithoutValidation("X-Dev-Mobile", mobile ?? "");
            // The content type goes out on every request, a GET too, so a body-less request carries empty content.
            request.Content = new ByteArrayContent(body is null ? [] : Encoding.UTF8.GetBytes(body));
            request.Content.Headers.ContentType = JsonType;
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (response.IsSuccessStatusCode) return new FurnitureHttpReply(true, code, "", text);
            return new FurnitureHttpReply(false, code, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), text);
        }
        catch (HttpRequestException ex)
        {
            return FurnitureHttpReply.TransportFailure(ex.Message);
        }
        catch (TaskCanceledException ex)
        {
            return FurnitureHttpReply.TransportFailure(ex.Message);
        }
        catch (InvalidOperationException ex)
        {
            // A missing or relative URL (no API host configured).
            return FurnitureHttpReply.TransportFailure(ex.Message);
        }
        catch (UriFormatException ex)
        {
            return FurnitureHttpReply.TransportFailure(ex.Message);
        }
    }
}
