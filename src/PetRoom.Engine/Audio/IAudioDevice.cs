namespace PetRoom.Engine;

/// <summary>
/// Where mixed audio goes. A device pulls blocks from the mixer it is started with (<see cref="AudioMixer.ReadBlock"/>)
/// at its own pace, on its own thread or, for <see cref="ManualAudioDevice"/>, when told.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Names the device in log lines.</summary>
    string Name { get; }

    /// <summary>Frames per second the device plays.</summary>
    int SampleRate { get; }

    /// <summary>Blocks the mixer may render before they are asked for, to ride out scheduling jitter.</summary>
    int ReadAheadBlocks { get; }

    void Start(AudioMixer mixer);

    /// <summary>Stops pulling; after it returns the device no longer calls the mixer.</summary>
    void Stop();
}
