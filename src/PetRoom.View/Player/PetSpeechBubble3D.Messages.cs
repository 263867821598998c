using System.Collections;
using PetRoom.Engine;

namespace PetRoom.View;

// Showing, extending, hiding and forgetting the bubble's text.
public sealed partial class PetSpeechBubble3D
{
    public void ShowOrAppendMessage(string? messageId, string? content) => ShowOrAppendMessage(messageId, content, false);

    public void ShowOrAppendMessageWaitingForAudio(string? messageId, string? content) => ShowOrAppendMessage(messageId, content, true);

    /// <summary>
    /// Shows the longest text seen for <paramref name="messageId"/>: a text that extends the shown one continues
    /// its reveal, another restarts it. With <paramref name="waitForAudioSync"/> the reveal waits for
    /// <see cref="SyncMessageToAudio"/>.
    /// </summary>
    public void ShowOrAppendMessage(string? messageId, string? content, bool waitForAudioSync)
    {
        if (string.IsNullOrEmpty(messageId))
        {
            ShowText(content);
            return;
        }
        var text = RememberMessageText(messageId, content);
        if (text.Length == 0) return;
        SetSpeaking(true);
        if (waitForAudioSync)
        {
            reveal.WaitForAudio();
        }
        else
        {
            ResetSyncState();
        }
        SetTargetText(text);
    }

    /// <summary>Shows a text that belongs to no message, revealed at the plain speed.</summary>
    public void ShowText(string? text)
    {
        SetSpeaking(true);
        ResetSyncState();
        SetTargetText(text);
    }

    /// <summary>Adds <paramref name="text"/> to the text being revealed.</summary>
    public void AppendText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        SetSpeaking(true);
        ResetSyncState();
        SetTargetText(reveal.TargetText + text);
    }

    /// <summary>Hides the bubble after <see cref="hideDelay"/> seconds unless text arrives first.</summary>
    public void Hide()
    {
        CancelPendingHide();
        if (!GameObject.ActiveInHierarchy)
        {
            // An inactive object cannot run the delay, and nobody sees the bubble anyway.
            HideImmediately();
            return;
        }
        hideCoroutine = StartCoroutine(HideAfterDelay());
    }

    public void HideImmediately()
    {
        CancelPendingHide();
        isSpeaking = false;
        Clear();
        bubbleRoot?.SetActive(false);
    }

    /// <summary>Forgets every text: the target, the reveal, the synchronisation and the texts per message.</summary>
    public void Clear()
    {
        reveal.Clear();
        synchronizedAudioSource = null;
        fullTextByMessageId.Clear();
        if (legacyTextField is not null) legacyTextField.text = string.Empty;
        ForgetShownText();
    }

    public void SetSpeaking(bool speaking)
    {
        EnsureCreated();
        if (speaking) CancelPendingHide();
        isSpeaking = speaking;
        bubbleRoot?.SetActive(speaking);
    }

    private IEnumerator HideAfterDelay()
    {
        yield return new WaitForSeconds(hideDelay);
        hideCoroutine = null;
        HideImmediately();
    }

    private void CancelPendingHide()
    {
        if (hideCoroutine is null) return;
        StopCoroutine(hideCoroutine);
        hideCoroutine = null;
    }

    /// <summary>The stable text for the message after <paramref name="content"/> arrived, stored when not empty.</summary>
    private string RememberMessageText(string messageId, string? content)
    {
        fullTextByMessageId.TryGetValue(messageId, out var existing);
        var text = SelectStableMessageText(existing, content);
        if (text.Length > 0) fullTextByMessageId[messageId] = text;
        return text;
    }

    /// <summary>Keeps a message from shrinking when the host resends part of it: the chat's stable-text rule.</summary>
    internal static string SelectStableMessageText(string? existing, string? incoming)
        => AudioChunkBuffer.SelectStableAudioText(existing, incoming);
}
