/*
 * Parses a save reply and lets the body's own code field, not an HTTP status, decide success.
 */
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>Reads the backend's answer to a save as the (success, message) the caller hears.</summary>
public static class FurnitureSaveReplyReader
{
    public const string SavedMessage = "保存成功";
    public const string FailedMessage = "保存失败";

    public static (bool Success, string Message) Read(string text)
    {
        ApiResponse response;
        try
        {
            response = Json.FromJson<ApiResponse>(text);
        }
        catch (JsonMappingException ex)
        {
            Log.Error("[FurnitureNetwork] 解析响应失败: " + ex.Message);
            // The parser's message, not FailedMessage, becomes the caller's text here.
            return (false, ex.Message);
        }
        if (response.code == 200)
        {
            Log.Info("[FurnitureNetwork] 保存成功!");
            return (true, SavedMessage);
        }
        Log.Warning("[FurnitureNetwork] 保存异常: " + response.msg);
        // Only a null msg falls back to FailedMessage; an empty one reaches the caller as empty
        // text.
        return (false, response.msg ?? FailedMessage);
    }
}
