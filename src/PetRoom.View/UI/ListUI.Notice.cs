using System.Collections;
using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

// The boxed notice beside the list: a refusal a developer should see without reading the log.
public sealed partial class ListUI
{
    /// <summary>s on the game clock a notice stays up.</summary>
    public const float NoticeSeconds = 3f;

    public const string NoticeName = "Notice";
    public const string DecorationNotice = "无法访问他人房间：当前正在装修模式中，请先退出装修模式";

    private GameObject? notice;
    private Label? noticeLabel;
    private Coroutine? noticeRoutine;

    /// <summary>The notice text while one is up, else null.</summary>
    public string? ShownNotice => notice is { IsDestroyed: false, ActiveSelf: true } && noticeLabel is not null ? noticeLabel.text : null;

    private void ShowNotice(string text)
    {
        if (notice is not { IsDestroyed: false }) CreateNotice();
        noticeLabel!.text = text;
        notice!.SetActive(true);
        if (noticeRoutine is not null) StopCoroutine(noticeRoutine);
        noticeRoutine = StartCoroutine(HideNoticeLater());
    }

    private IEnumerator HideNoticeLater()
    {
        yield return new WaitForSeconds(NoticeSeconds);
        noticeRoutine = null;
        HideNotice();
    }

    private void HideNotice()
    {
        if (noticeRoutine is not null) StopCoroutine(noticeRoutine);
        noticeRoutine = null;
        if (notice is { IsDestroyed: false, ActiveSelf: true }) notice.SetActive(false);
    }

    // To the list's left, level with its top, so it covers neither the list nor the other panels.
    private void CreateNotice()
    {
        notice = new GameObject(NoticeName, World);
        notice.Transform.SetParent(Transform, false);
        var rect = notice.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = Vector2.One;
        rect.anchoredPosition = new Vector2(-12f, 0f);
        rect.sizeDelta = new Vector2(360f, 110f);
        var box = notice.AddComponent<Image>();
        box.color = new Color(0.16f, 0.12f, 0.1f, 0.85f);
        box.raycastTarget = false;

        noticeLabel = CentredLabel.AddTo(World, notice, string.Empty, Color.White, 20, new Vector2(24f, 16f));
    }
}
