namespace PetRoom.View.Tests.Chat;

// What the playback queue holds is never let go for waiting; a late prepare of audio that was let go is reported.
public sealed class AudioRetentionPlaybackTests : IDisposable
{
    private readonly PlaybackScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_prepared_stream_waits_as_long_as_it_must_while_an_unprepared_one_goes()
    {
        // Play order 2 waits for a play order 1 that never comes: prepared, but not started.
        _scene.Prepare(2);
        _scene.Chunk(2, 1000, final: true);
        _scene.Chunk(1, 1000, final: true, messageId: "other");

        _scene.StepSeconds(31);

        var intake = AudioChunkBuffer.Instance!;
        Assert.True(intake.HasStream(PlaybackScene.Key(2)));
        Assert.False(intake.HasStream(PlaybackScene.Key(1, messageId: "other")));
    }

    [Fact]
    public void A_prepare_after_its_audio_was_let_go_is_cancelled_and_reported_as_timed_out()
    {
        _scene.Chunk(1, 1000, final: true);
        _scene.StepSeconds(31);
        Assert.False(AudioChunkBuffer.Instance!.HasStream(PlaybackScene.Key(1)));

        _scene.Prepare(1);
        _scene.StepSeconds(6);

        var report = Assert.Single(_scene.Reports());
        Assert.Contains("stream_timeout", report, StringComparison.Ordinal);
    }
}
