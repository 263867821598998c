/*
 * Checks how speech text gets from the mouth to a PetSpeechBubble3D that is on the pet's root, on
 * another child of the pet, or absent. The rig has already run one frame without a bubble, so each
 * bubble is added to a mouth that is already running. Captured warnings tell whether the lookup
 * succeeded.
 */
using PetRoom.Engine;

namespace PetRoom.View.Tests.Player;

// The mouth forwards text to the pet's bubble, wherever on the pet the bubble sits.
public sealed class MouthBubbleTests : IDisposable
{
    private readonly MouthRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private MouthAnimation Mouth => _rig.Mouth;

    [Fact]
    public void A_bubble_on_the_pet_root_gets_the_text_and_hides_after_its_delay_when_speech_stops()
    {
        var bubble = _rig.Pet.AddComponent<PetSpeechBubble3D>();
        _rig.Step();

        Mouth.ShowSpeechBubbleMessage("m1", "你好");
        Assert.Equal("你好", bubble.TargetText);
        Assert.True(bubble.IsSpeaking);

        Mouth.PlayStreamingClip(MouthRig.Clip(2, 2), "text");
        Mouth.SyncSpeechBubbleMessageToAudio("m1", "你好呀", 2f);
        Assert.True(bubble.IsAudioSynchronized);
        Mouth.UpdateSpeechBubbleSyncDuration(3f);

        Mouth.StopStreamingPlayback();
        // The two checks bracket the hiding: the bubble still speaks 2.5 s after the stop and is
        // gone by 3.5 s.
        _rig.StepSeconds(2.5);
        Assert.True(bubble.IsSpeaking);
        _rig.StepSeconds(1);
        Assert.False(bubble.IsSpeaking);
    }

    [Fact]
    public void A_bubble_elsewhere_below_the_pet_is_found_through_the_pet_record_and_kept()
    {
        _rig.Pet.AddComponent<View.Player>();
        // This object is a sibling of the model, so the bubble is neither on the mouth nor on any
        // of its parents.
        var point = new GameObject("Point");
        point.Transform.SetParent(_rig.Pet.Transform, false);
        var bubble = point.AddComponent<PetSpeechBubble3D>();
        _rig.Step();
        using var cap = Log.Capture();

        Mouth.ShowSpeechBubbleMessageWaitingForAudio("m2", "text");
        Mouth.ShowSpeechBubbleMessage("m2", "text more");

        Assert.Equal("text more", bubble.TargetText);
        Assert.Empty(cap.Of(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_bubble_every_call_warns()
    {
        using var cap = Log.Capture();

        Mouth.ShowSpeechBubbleMessage("m3", "text");
        Mouth.HideSpeechBubble();

        // One warning for each of the two calls: a failed lookup does not silence the next one.
        Assert.Equal(2, cap.Of(LogLevel.Warning).Count(m => m == "[MouthAnimation] PetSpeechBubble3D is missing on Mouth."));
    }
}
