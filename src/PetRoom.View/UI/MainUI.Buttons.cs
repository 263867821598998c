/*
 * Carries out the clicks on the decoration panel's buttons. The switch, rotate and delete handlers
 * look up the room at click time and stop with a logged warning when a condition is missing. The
 * weather handler only starts a request, and its answer arrives later in a separate callback. The
 * pet action runs as a coroutine guarded by isAnimating, and FinishPetAction is the shared way
 * out, whether the action runs its time or the panel is disabled or destroyed first.
 */
using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

// What each button of the decoration panel does.
public sealed partial class MainUI
{
    /// <summary>The test message's greeting, sent as a typed human message.</summary>
    public const string Greeting = "你好呀，我在房间里等你，一起聊聊天吧！";

    public const string TextModality = "text";
    public const string IsMoveParameter = "IsMove";

    private void OnRootButtonClicked()
    {
        var room = Room;
        if (room is null)
        {
            Log.Warning("[MainUI] RoomManager 不存在，无法切换装修模式");
            return;
        }
        if (!room.IsInMyRoom())
        {
            Log.Warning("[MainUI] 无法开启装修模式：当前在别人的房间");
            return;
        }
        room.ToggleDecoration();
        // Repainted after the toggle, because the label is derived from the room's current
        // decoration state.
        UpdateDecorationButton();
    }

    private void OnResetClicked()
    {
        var editors = World.FindObjectsOfType<EditRoomMoveObject>();
        // Finding no editors only logs; the loop then does nothing and the nav mesh update is
        // still requested. That update comes after the loop so it sees the pieces at their reset
        // positions.
        if (editors.Count == 0) Log.Warning("[MainUI] 重置失败：场景中没有可编辑的家具");
        foreach (var editor in editors) editor.ResetToInitialPosition();
        Room?.ForceUpdateNavMesh();
    }

    private void OnRotateClicked()
    {
        if (Room is not { IsDecorationEnabled: true })
        {
            Log.Warning("[MainUI] 旋转失败：装修模式未开启");
            return;
        }
        // Rotation goes by the editors' own selected flag, while delete goes by the id stored in
        // the room, so selecting a piece has to set both.
        var selected = World.FindObjectsOfType<EditRoomMoveObject>().Find(e => e.IsSelected());
        if (selected is null)
        {
            Log.Warning("[MainUI] 旋转失败：未选中任何物体，请先点击选择");
            return;
        }
        selected.RotateByY();
    }

    private void OnDeleteClicked()
    {
        var room = Room;
        if (room is null)
        {
            Log.Warning("[MainUI] 删除失败：RoomManager 为空");
            return;
        }
        if (!room.IsDecorationEnabled)
        {
            Log.Warning("[MainUI] 删除失败：装修模式未开启");
            return;
        }
        var id = room.SelectedFurnitureId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("[MainUI] 删除失败：未选中任何物体，请先点击选择");
            return;
        }
        // A refused delete leaves the selection as it was. After a successful one both records of
        // it are cleared: the room's id and the editors' flags.
        if (!room.DeleteFurnitureById(id)) return;
        room.ClearSelectedFurnitureId();
        ClearSelectedObject();
    }

    private void OnTestMessageClicked()
    {
        var jni = World.GetSingleton<JNIToAndroidManager>();
        if (jni is null)
        {
            Log.Warning("[MainUI] JNIToAndroidManager 不存在，无法发送测试消息");
            return;
        }
        var bridge = World.GetSingleton<AndroidRoomBridge>();
        var roomUserId = bridge?.ResolveCurrentRoomUserId() ?? "";
        // A missing bridge or an empty room id skips only this start signal; the greeting below is
        // sent either way.
        if (bridge is not null && !string.IsNullOrEmpty(roomUserId)) bridge.SendChatInputStart(roomUserId);
        jni.SendHumanMessageToAndroid(Greeting, TextModality);
    }

    private void OnWeatherClicked()
    {
        var url = WeatherRequest.UrlFrom(World.Settings);
        if (url is null)
        {
            Log.Warning($"[MainUI] 天气服务未配置（设置 {WeatherRequest.BaseUrlKey} 为空），不发送请求");
            return;
        }
        var http = HttpTools.For(World);
        Log.Info("[MainUI] 正在请求天气…");
        http.GET(url, OnWeatherAnswer);
    }

    private static void OnWeatherAnswer(string? text, string? error)
    {
        // A null text marks a failed request, and only then is the error reported.
        if (text is null)
        {
            Log.Error("[MainUI] 天气请求失败: " + error);
            return;
        }
        try
        {
            // Parsing and summarising are both inside the try, so an unreadable answer ends as a
            // log entry. Exception types outside the filter still propagate.
            Log.Info(WeatherRequest.Summary(Json.FromJson<WeatherData>(text)));
        }
        catch (Exception ex) when (ex is JsonMappingException or System.Text.Json.JsonException or ArgumentException)
        {
            Log.Error("[MainUI] 天气数据无法读取: " + ex.Message);
        }
    }

    private void OnPetActionClicked()
    {
        if (isAnimating) return;
        var pet = World.FindWithTag(PetRoom.View.Tag.PLAYER);
        if (pet is null)
        {
            Log.Warning("[MainUI] 未找到标签为 Player 的宠物");
            return;
        }
        var animator = PetAnimatorLookup.Find(pet);
        if (animator is null)
        {
            Log.Warning("[MainUI] 宠物身上没有 Animator");
            return;
        }
        // Avoids an immediate repeat. With 3 played last, a draw of 1 from three choices gives 2 +
        // 1 = 3, which is moved on to 4.
        var action = PetActionPick.Next(lastPlayedActionIndex, n => RandomX.Range(0, n));
        lastPlayedActionIndex = action;
        _actionRoutine = StartCoroutine(PlayPetAction(animator, action));
    }

    private IEnumerator PlayPetAction(Animator animator, int action)
    {
        isAnimating = true;
        _actionAnimator = animator;
        if (HelloBtn is not null) HelloBtn.interactable = false;
        animator.SetInteger(IsMoveParameter, action);
        Log.Info($"[MainUI] 播放宠物动作: IsMove={action}");
        yield return new WaitForSeconds(PetActionPick.Length(action));
        // Cleared first, so that FinishPetAction does not try to stop the very coroutine that is
        // calling it.
        _actionRoutine = null;
        FinishPetAction();
    }

    /// <summary>Back to idle and the button usable again; also when the panel is hidden mid-action, which ends its tasks.</summary>
    private void FinishPetAction()
    {
        // Makes repeated calls do nothing, which matters because disabling and destroying the
        // panel both end up here.
        if (!isAnimating) return;
        StopCoroutine(_actionRoutine);
        _actionRoutine = null;
        // The pet may have been destroyed while the action played, so its animator is checked
        // before being set back to idle.
        if (_actionAnimator is { IsDestroyed: false } animator) animator.SetInteger(IsMoveParameter, 0);
        _actionAnimator = null;
        isAnimating = false;
        if (HelloBtn is not null) HelloBtn.interactable = true;
    }
}
