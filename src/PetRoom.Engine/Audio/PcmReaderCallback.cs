namespace PetRoom.Engine;

/// <summary>
/// Fills <paramref name="data"/> with the next samples of a streamed clip (interleaved by channel). Called on the
/// audio thread, always with <see cref="AudioClip.StreamBlockFrames"/> frames; whatever it leaves untouched is heard.
/// </summary>
public delegate void PcmReaderCallback(float[] data);
