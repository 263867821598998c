/*
 * Runs the demo host against the packaged room scene on a manual clock and judges the outcome by
 * the scene's components and by captured log lines. The tests open the room first by stepping
 * frames until the host logs the init success, then press keys or call the host and step until an
 * expected line appears. Speech tests also swap in an audio device that follows the same clock, so
 * that playback advances with the frames. Log lines must match to the letter, so a change of
 * wording in the view or the host breaks these tests.
 */
using System.Text.Json;
using PetRoom.Engine;
using PetRoom.View;

namespace PetRoom.Desktop.Tests.Host;

// The demo host against the real room scene: the room it opens, the skin key, and the demo pet's speech.
public sealed class DemoRoomTests : IDisposable
{
    private readonly DemoRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// Reads the expected ids straight from the catalogue file, without the host's own code, in
    /// file order; the init test compares that order too.
    /// </summary>
    private static List<string> InSceneCatalogueIds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppProcess.AssetsFolder, DemoHost.CatalogPath + ".json")));
        return [.. doc.RootElement.GetProperty("categories").EnumerateArray()
            .SelectMany(c => c.GetProperty("items").EnumerateArray())
            .Where(i => i.GetProperty("isInScene").GetBoolean())
            .Select(i => i.GetProperty("furnitureId").GetString()!)];
    }

    [Fact]
    public void The_demo_room_init_succeeds_with_the_catalogue_pieces_built_and_the_pet_in_its_own_model()
    {
        _room.StepUntilOpen();

        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("room.init.failed", StringComparison.Ordinal));
        Assert.Equal(InSceneCatalogueIds(), RoomManager.Instance!.GetAllFurniture().Select(f => f.id));
        Assert.Equal(PetSkinManager.DefaultPetId, _room.Pet.GetComponent<PetSkinManager>()!.CurrentPetId);
        Assert.True(_room.Pet.ActiveSelf);
        Assert.Equal((DemoHost.DemoRoomUserId, DemoHost.DemoRoomUserId), (AndroidRoomBridge.Instance!.CurrentRoomUserId, AndroidRoomBridge.Instance.CurrentUserId));
    }

    [Fact]
    public void A_resting_room_allocates_nothing_frame_after_frame()
    {
        _room.StepUntilOpen();
        // The pet rests: no entrance hello, so no walk and no position reports while measured.
        var owner = _room.Pet.GetComponent<PlayerAnimation>()!;
        // The delay is raised before the component is switched off and on, so that it starts again
        // with the long wait. One million seconds lies far beyond the ten seconds stepped here.
        owner.entranceHelloDelay = 1e6f;
        owner.Enabled = false;
        owner.Enabled = true;
        // Five seconds of frames go by unmeasured, so that one-time allocations such as first-use
        // buffers are over before counting starts.
        _room.World.StepFrames(300, 1d / 60d);

        // The counter covers this thread alone, which is the one that steps the world. The
        // expected value is exactly 0, so a single small object in any of the 300 frames fails the
        // test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _room.World.StepFrames(300, 1d / 60d);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Each_p_press_dresses_the_pet_in_the_next_skin_and_the_cycle_comes_back_to_its_own_model()
    {
        _room.StepUntilOpen();
        var skins = _room.Pet.GetComponent<PetSkinManager>()!;

        // One full round: every skin once, then the pet's own model again.
        foreach (var petId in DemoHost.PetCycle.Skip(1).Append(DemoHost.PetCycle[0]))
        {
            _room.Press(DemoHost.SwitchKey);
            // The wait searches the whole log, not just new lines. It works because a round names
            // each skin once, so no earlier line can satisfy it.
            _room.StepUntilLogged($$"""[DemoHost] room.pet.switch.success: {"roomUserId":"demo-owner","targetUserId":"demo-owner","petId":"{{petId}}"}""", maxSeconds: 1);
            Assert.Equal(petId, skins.CurrentPetId);
        }
        // One success per press and no more: the number of lines equals the length of the cycle.
        Assert.Equal(DemoHost.PetCycle.Length, _room.Log.Messages.Count(m => m.StartsWith("[DemoHost] room.pet.switch.success", StringComparison.Ordinal)));
        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("room.pet.switch.failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Holding_p_switches_once_and_other_keys_switch_nothing()
    {
        _room.StepUntilOpen();

        // Both keys stay down for the rest of the test, so they are also held while P goes down.
        _room.Keys.KeyDown(KeyCode.O).KeyDown(KeyCode.Space);
        _room.World.StepFrames(10, 1d / 60d);
        _room.Keys.KeyDown(DemoHost.SwitchKey);
        // P is held for half a second. A host that reacted to the key being down, not to its going
        // down, would log up to 30 switches.
        _room.World.StepFrames(30, 1d / 60d);

        Assert.Single(_room.Log.Messages, m => m.StartsWith("[DemoHost] Switching the demo pet to", StringComparison.Ordinal));
        Assert.Equal("dress_pajamas", _room.Pet.GetComponent<PetSkinManager>()!.CurrentPetId);
    }

    /// <summary>
    /// Playback key of the first reply in a room whose turn has not moved. The third field is the
    /// turn number: it becomes 2 once the view's epoch has been raised by one.
    /// </summary>
    private const string Key1 = "demo-owner|demo-owner|1|1|demo-reply-1|demo-owner";

    /// <summary>
    /// Looked up on every use, so after a skin switch it gives the mouth of the model the pet wears
    /// now.
    /// </summary>
    private MouthAnimation Mouth => _room.Pet.GetComponentInChildren<MouthAnimation>() ?? throw new InvalidOperationException("the pet has no mouth");

    private PetSpeechBubble3D Bubble => _room.Pet.GetComponent<PetSpeechBubble3D>() ?? throw new InvalidOperationException("the pet has no bubble");

    /// <summary>Audio that plays as the manual clock runs, so playheads and completion follow the frames.</summary>
    private void PlayAudioWithTheClock() => _room.World.Audio.UseDevice(new ManualAudioDevice(48000, _room.World.Clock));

    /// <summary>
    /// Keeps the started, completed and interrupted lines in log order and cuts each to its first
    /// three words. A line ending in "order=1 buffered_ms=800 text_source=ai.text" thus becomes
    /// "[RoomAI][Playback] started key=..." and can be compared without its figures.
    /// </summary>
    private List<string> PlayReports() => [.. _room.Log.Messages.Where(m => m.StartsWith("[RoomAI][Playback] ", StringComparison.Ordinal)
        && (m.Contains(" started key=", StringComparison.Ordinal) || m.Contains(" completed key=", StringComparison.Ordinal) || m.Contains(" interrupted key=", StringComparison.Ordinal)))
        .Select(m => string.Join(' ', m.Split(' ').Take(3)))];

    [Fact]
    public void Pressing_s_has_the_pet_say_the_demo_sentence_with_its_bubble_and_a_moving_mouth_to_the_end()
    {
        _room.StepUntilOpen();
        PlayAudioWithTheClock();

        _room.Press(DemoHost.SpeakKey);
        _room.StepUntilLogged("[RoomAI][Playback] started key=" + Key1 + " order=1 buffered_ms=800 text_source=ai.text", maxSeconds: 2);
        Assert.True(Mouth.IsSpeaking);
        Assert.True(Bubble.BubbleRoot!.ActiveSelf);

        // While it plays: the text grows to the whole sentence, the analyser hears vowels and the mouth opens on them.
        var vowels = new HashSet<string>();
        var textures = new HashSet<string>();
        var doneLine = "[RoomAI][Playback] completed key=" + Key1 + " underruns=0 underrun_ms=0";
        // At most 600 frames, ten seconds, are stepped. The loop also ends when that limit is
        // reached, so the completed line is asserted again afterwards.
        for (var i = 0; i < 600 && !_room.Log.Messages.Contains(doneLine); i++)
        {
            _room.World.Step(1d / 60d);
            // An empty phoneme is skipped, and the sets keep distinct values, so the later minimum
            // of four means four different vowels and not four frames.
            if (Mouth.LastPhoneme.Length > 0) vowels.Add(Mouth.LastPhoneme);
            if (!Mouth.IsMouthClosed) textures.Add(Mouth.CurrentTextureName);
        }
        Assert.Contains(doneLine, _room.Log.Messages);
        // Exactly one start and one completion: the sentence was neither interrupted nor played a
        // second time.
        Assert.Equal(["[RoomAI][Playback] started key=" + Key1, "[RoomAI][Playback] completed key=" + Key1], PlayReports());
        Assert.Equal(DemoHost.DemoSentence, Bubble.TargetText);
        Assert.True(vowels.Count >= 4, $"vowels heard: {string.Join(",", vowels)}");
        Assert.True(textures.Count(t => t.StartsWith("Mouth_", StringComparison.Ordinal) && t != "Mouth_Close") >= 4, $"open mouths shown: {string.Join(",", textures)}");
        Assert.DoesNotContain(_room.Log.Messages, m => m.Contains("[ChatSession] 丢弃旧epoch", StringComparison.Ordinal));

        // The pet falls quiet; the bubble goes a few seconds later.
        _room.World.StepFrames(30, 1d / 60d);
        Assert.False(Mouth.IsSpeaking);
        // With the 30 frames before, this makes 230 frames or about 3.8 seconds since the end of
        // playback, by which time the bubble must be hidden.
        _room.World.StepFrames(200, 1d / 60d);
        Assert.False(Bubble.BubbleRoot!.ActiveSelf);
    }

    [Fact]
    public void Each_utterance_is_a_new_turn_above_the_views_so_speaking_again_cuts_off_the_one_playing()
    {
        _room.StepUntilOpen();
        PlayAudioWithTheClock();
        // The view's turn moved on by itself (a user speech start): the first reply must still count as newer.
        ChatSessionManager.Instance!.IncrementEpoch();
        // The increment takes the view's turn to 1, so the first reply must use 2 and the second
        // 3. Had the host counted only its own replies, the first would carry 1 and not be newer.
        const string first = "demo-owner|demo-owner|2|1|demo-reply-1|demo-owner";
        const string second = "demo-owner|demo-owner|3|1|demo-reply-2|demo-owner";

        _room.Host.Speak();
        _room.StepUntilLogged("[RoomAI][Playback] started key=" + first + " order=1 buffered_ms=800 text_source=ai.text", maxSeconds: 2);
        // The first reply has only just started, so this call lands while it is still playing.
        _room.Host.Speak();
        _room.StepUntilLogged("[RoomAI][Playback] started key=" + second + " order=1 buffered_ms=800 text_source=ai.text", maxSeconds: 2);

        Assert.Equal(["[RoomAI][Playback] started key=" + first, "[RoomAI][Playback] interrupted key=" + first, "[RoomAI][Playback] started key=" + second], PlayReports());
        Assert.Contains("[RoomAI][Playback] interrupted key=" + first + " reason=epoch_changed", _room.Log.Messages);
    }

    [Fact]
    public void A_message_typed_in_the_chat_line_goes_to_the_host_which_answers_with_the_pet_speaking()
    {
        _room.StepUntilOpen();
        var line = ChatInputLine.ToHost();
        line.Open();
        // The spaces around the text are typed on purpose: the message the host logs must arrive
        // without them.
        foreach (var c in " 你好，小番茄 ") line.Type(c);

        line.Submit();
        _room.StepUntilLogged("[RoomAI][Playback] started key=" + Key1 + " order=1 buffered_ms=800 text_source=ai.text", maxSeconds: 2);

        var sent = Assert.Single(_room.Log.Messages, m => m.StartsWith("[DemoHost] room.ai.chat.human.message: ", StringComparison.Ordinal));
        // The log line is cut after its prefix, which leaves the message's data as JSON to parse.
        using var data = JsonDocument.Parse(sent["[DemoHost] room.ai.chat.human.message: ".Length..]);
        Assert.Equal(("demo-owner", "你好，小番茄", "text"),
            (data.RootElement.GetProperty("roomUserId").GetString(), data.RootElement.GetProperty("content").GetString(), data.RootElement.GetProperty("inputModality").GetString()));
        Assert.False(line.IsOpen);
    }

    [Fact]
    public void A_continuous_demo_speaks_when_the_room_opens_and_again_after_each_reply()
    {
        // Both the flag and the audio device are set before any frame is stepped, because the
        // first reply starts by itself as soon as the room is open.
        _room.Host.SpeakContinuously = true;
        PlayAudioWithTheClock();

        _room.StepUntilOpen();
        // The wait is longer here because the first reply has to play to its end before the second
        // can start.
        _room.StepUntilLogged("[RoomAI][Playback] started key=demo-owner|demo-owner|2|1|demo-reply-2|demo-owner order=1 buffered_ms=800 text_source=ai.text", maxSeconds: 10);

        Assert.Equal(
        [
            "[RoomAI][Playback] started key=" + Key1,
            "[RoomAI][Playback] completed key=" + Key1,
            "[RoomAI][Playback] started key=demo-owner|demo-owner|2|1|demo-reply-2|demo-owner",
        ], PlayReports());
    }

    [Fact]
    public void Every_model_of_the_pet_has_a_mouth_with_five_vowel_sequences_blinking_eyes_and_the_bubble_on_the_pet()
    {
        _room.StepUntilOpen();
        foreach (var petId in DemoHost.PetCycle)
        {
            // The pet already wears the first entry, so no key is pressed for it; each later entry
            // takes one press.
            if (petId != DemoHost.PetCycle[0])
            {
                _room.Press(DemoHost.SwitchKey);
                _room.StepUntilLogged($$"""[DemoHost] room.pet.switch.success: {"roomUserId":"demo-owner","targetUserId":"demo-owner","petId":"{{petId}}"}""", maxSeconds: 1);
            }

            var mouth = Mouth;
            // The vowel sequences must hold three textures each, none of them null, besides the
            // texture for the closed mouth.
            var sequences = new[] { mouth.aTextures, mouth.iTextures, mouth.uTextures, mouth.eTextures, mouth.oTextures };
            Assert.True(mouth.closeTexture is not null && sequences.All(s => s.Length == 3 && s.All(t => t is not null)), $"{petId}: mouth textures missing");
            var eyes = _room.Pet.GetComponentsInChildren<EyeBlink>();
            Assert.True(eyes.Count == 2 && eyes.All(e => e.blinkTextures.Length == 3 && e.blinkTextures.All(t => t is not null)), $"{petId}: {eyes.Count} blinking eyes");
            // Checked for each model, so a switch may neither lose the bubble nor add a second
            // one.
            Assert.Single(_room.Pet.GetComponentsInChildren<PetSpeechBubble3D>());
        }
    }
}
