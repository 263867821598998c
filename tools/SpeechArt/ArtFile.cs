namespace PetRoom.Tools.SpeechArt;

/// <summary>One picture and where it goes, relative to the asset folder, without extension.</summary>
internal sealed record ArtFile(string AssetPath, Canvas Canvas);
