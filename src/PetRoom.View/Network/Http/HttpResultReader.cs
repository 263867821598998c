/*
 * Maps a finished request to a typed result, parsing the body only when the request succeeded.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Turns a finished request into a typed result.</summary>
public static class HttpResultReader
{
    public static HttpResult<T> Read<T>(HttpOutcome outcome)
    {
        // Data stays at its default here, while RawText keeps any error body the server sent.
        if (!outcome.Succeeded)
            return new HttpResult<T> { Error = outcome.ErrorText, RawText = outcome.Text, StatusCode = outcome.Code };
        try
        {
            var data = Json.FromJson<T>(outcome.Text);
            return new HttpResult<T> { Data = data, RawText = outcome.Text, StatusCode = outcome.Code };
        }
        catch (JsonMappingException ex)
        {
            // StatusCode can still be 200 here, so callers must test IsSuccess.
            return new HttpResult<T> { Error = "JSON 解析失败: " + ex.Message + "\n原始数据: " + outcome.Text, RawText = outcome.Text, StatusCode = outcome.Code };
        }
    }
}
