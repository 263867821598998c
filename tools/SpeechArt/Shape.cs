using System.Numerics;

namespace PetRoom.Tools.SpeechArt;

/// <summary>Signed distance in pixels from a point (image pixels, y down) to a shape's edge; negative inside.</summary>
internal delegate float Shape(Vector2 p);
