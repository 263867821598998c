/*
 * Runs the app on a small scene, has it save a screenshot, and compares single pixels with the
 * places the scene's numbers predict. The test first writes the scene and a hand-built PNG into a
 * temporary assets folder, then starts the app as its own process and reads back the image.
 * Overlay positions are worked out from the scene text, the caption's extent comes from the text
 * measurer, and the world canvas is located by loading the same scene again in the test process
 * and asking its camera.
 */
using System.Numerics;
using PetRoom.Engine;
using StbImageSharp;
using PetRoom.Testing;

namespace PetRoom.Desktop.Tests;

/// <summary>The interface drawn by the real window under Xvfb, from a small scene of its own in a temporary assets folder.</summary>
public sealed class UiScreenshotTests : IDisposable
{
    /// <summary>
    /// The caption and its size repeat the Label's text and fontSize in the scene below; change
    /// them together, or the expected width no longer fits what is drawn.
    /// </summary>
    private const string Caption = "你好世界";
    private const int CaptionSize = 64;

    /// <summary>
    /// Most overlay rectangles have anchors and pivot at the bottom-left corner, so
    /// anchoredPosition is their lower-left corner in pixels: Red covers x 100 to 300 and Blue x
    /// 250 to 350. Front is listed before Back but has the higher sortingOrder, so Blue on top
    /// cannot come from list order alone. Board is 100 units scaled by 0.01, one world unit wide.
    /// </summary>
    private const string Scene = """
    {
     "objects": [
      {
       "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -5],
       "components": [ { "type": "Camera", "fields": { "FieldOfView": 60, "BackgroundColor": [0, 0, 0, 1] } } ]
      },
      {
       "name": "Front", "components": [ { "type": "Canvas", "fields": { "sortingOrder": 5 } }, { "type": "UIRect" } ],
       "children": [
        { "name": "Blue", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [250, 100], "sizeDelta": [100, 100] } },
          { "type": "Image", "fields": { "color": [0, 0, 1, 1] } } ] }
       ]
      },
      {
       "name": "Back", "components": [ { "type": "Canvas", "fields": { "sortingOrder": 0 } }, { "type": "UIRect" } ],
       "children": [
        { "name": "Red", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [100, 100], "sizeDelta": [200, 100] } },
          { "type": "Image", "fields": { "color": [1, 0, 0, 1] } } ] },
        { "name": "Faded", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [900, 100], "sizeDelta": [100, 100] } },
          { "type": "CanvasGroup", "fields": { "alpha": 0.5 } },
          { "type": "Image", "fields": { "color": [1, 1, 1, 1] } } ] },
        { "name": "Picture", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0.5, 0.5], "anchoredPosition": [700, 400], "sizeDelta": [600, 200] } },
          { "type": "Image", "fields": { "sprite": { "$asset": "UI/Quadrants" }, "preserveAspect": true } } ] },
        { "name": "Caption", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "anchoredPosition": [100, -100], "sizeDelta": [500, 100] } },
          { "type": "Label", "fields": { "text": "你好世界", "fontSize": 64, "color": [1, 1, 1, 1], "alignment": 0 } } ] }
       ]
      },
      {
       "name": "Board", "position": [2, 0, 0], "scale": [0.01, 0.01, 0.01],
       "components": [ { "type": "Canvas", "fields": { "renderMode": 1 } }, { "type": "UIRect", "fields": { "sizeDelta": [100, 100] } } ],
       "children": [
        { "name": "Green", "components": [
          { "type": "UIRect", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
          { "type": "Image", "fields": { "color": [0, 1, 0, 1] } } ] }
       ]
      }
     ]
    }
    """;

    private readonly string _folder = Directory.CreateTempSubdirectory("petroom-ui-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Overlay_images_labels_and_a_world_canvas_draw_where_their_rectangles_and_the_camera_put_them()
    {
        var assets = Path.Combine(_folder, "assets");
        // The folder and file names must match the "Scenes/Room" loaded below and the sprite's
        // "UI/Quadrants" in the scene.
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        File.WriteAllText(Path.Combine(assets, "Scenes", "Room.json"), Scene);
        Directory.CreateDirectory(Path.Combine(assets, "UI"));
        File.WriteAllBytes(Path.Combine(assets, "UI", "Quadrants.png"), QuadrantsPng());
        var png = Path.Combine(_folder, "ui.png");

        var (code, _, stderr) = AppProcess.Run(["--assets", assets, "--screenshot", png, "--frames", "3"], underXvfb: true, timeoutSeconds: 120);

        // The exit code is checked before the image is opened, so a failed run reports the app's
        // own error output instead of a missing file.
        Assert.True(code == ExitCodes.Ok, $"exit code {code}; stderr:\n{stderr}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Overlay images at their rectangles (screen y up, 100 px from the bottom); the higher sorting order on top.
        Assert.Equal((255, 0, 0), At(image, 150, 150));
        // x 275 lies in the strip from 250 to 300 that Red and Blue share, so this pixel shows
        // which canvas is drawn last.
        Assert.Equal((0, 0, 255), At(image, 275, 150));
        // Red ends at y 200, so 250 is bare background; an image flipped or stretched upwards
        // would fail here.
        Assert.Equal((0, 0, 0), At(image, 150, 250));
        // White at half the group's opacity over black.
        var (fr, fg, fb) = At(image, 950, 150);
        // Half of 255 is about 128, with 10 either way for rounding and blending.
        Assert.InRange(fr, 118, 138);
        Assert.Equal((fr, fr), (fg, fb));

        // The sprite, kept square (200 x 200 around x 700, y 400) inside its 600 x 200 box, its top-left quadrant red.
        Assert.Equal((255, 0, 0), At(image, 650, 450));
        Assert.Equal((0, 255, 0), At(image, 750, 450));
        Assert.Equal((0, 0, 255), At(image, 650, 350));
        Assert.Equal((255, 255, 255), At(image, 750, 350));
        // x 450 is inside the 600 wide box (400 to 1000) but outside the square (600 to 800), so
        // it stays black only if the aspect ratio is kept.
        Assert.Equal((0, 0, 0), At(image, 450, 400));

        // The caption, 100 px from the top: ink from its left edge to its measured width, in the rows of its line.
        var width = TextMeasure.Default.MeasureWidth(Caption, CaptionSize);
        var lineHeight = TextMeasure.Default.LineHeight(CaptionSize);
        int ink = 0, right = 0, left = int.MaxValue;
        // Rows are counted from the top here, as the caption hangs from the top edge. The scan
        // starts 10 px left of the caption so that ink placed too early is noticed.
        for (var row = 100; row < 100 + (int)lineHeight; row++)
            for (var x = 90; x < 700; x++)
            {
                // The text is white on black, so a bright red channel is enough to tell ink; faint
                // edge pixels are left out.
                if (Row(image, x, row).R < 200) continue;
                ink++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(ink > 800, $"only {ink} bright pixels where the caption should be");
        Assert.InRange(left, 100, 110);
        // The measured width is a sum of advances, which includes blank space after the last
        // glyph, so ink may stop up to 16 px short. Four ideographs at 64 give 256, hence a right
        // edge between 340 and 358.
        Assert.InRange(right, 100 + width - 16, 100 + width + 2);

        // The world canvas: green where the camera projects its centre, background beside it.
        using var world = TestWorld.Create(assets: new AssetDatabase(assets));
        // The projection depends on the screen's size, so it is set to the image's before the
        // camera is asked for pixels.
        Screen.SetResolution(image.Width, image.Height);
        Assert.True(SceneLoader.Load(world, "Scenes/Room"));
        var camera = Camera.Main!;
        var centre = camera.WorldToScreenPoint(new Vector3(2f, 0f, 0f));
        // The board is one unit wide around x 2 and ends at 2.5, so 2.7 is clear of it.
        var beside = camera.WorldToScreenPoint(new Vector3(2.7f, 0f, 0f));
        Assert.Equal((0, 255, 0), At(image, (int)centre.X, (int)centre.Y));
        Assert.Equal((0, 0, 0), At(image, (int)beside.X, (int)beside.Y));
    }

    /// <summary>A 4 x 4 PNG of 2 x 2 quadrants: red top-left, green top-right, blue bottom-left, white bottom-right.</summary>
    private static byte[] QuadrantsPng()
    {
        // Holds the unpacked pixel data: each row is one filter byte and four RGBA pixels, 17
        // bytes, so 68 in all.
        var raw = new MemoryStream();
        for (var y = 0; y < 4; y++)
        {
            raw.WriteByte(0); // no filter
            for (var x = 0; x < 4; x++)
            {
                // PNG rows run from the top, so y below 2 is the upper half.
                var rgb = (y < 2, x < 2) switch
                {
                    (true, true) => new byte[] { 255, 0, 0 },
                    (true, false) => [0, 255, 0],
                    (false, true) => [0, 0, 255],
                    _ => [255, 255, 255],
                };
                raw.Write(rgb);
                raw.WriteByte(255);
            }
        }
        var compressed = new MemoryStream();
        // The compressor must be closed before its output is read, because closing writes the last
        // block and the checksum. PNG wants the zlib wrapping, not bare deflate.
        using (var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The header has to agree with the rows above: 4 by 4 pixels, 8 bits a channel, with
        // alpha.
        Chunk(png, "IHDR", [0, 0, 0, 4, 0, 0, 0, 4, 8, 6, 0, 0, 0]);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();

        static void Chunk(Stream s, string type, byte[] data)
        {
            // Type and data share one buffer because the checksum covers both, while the length
            // written first counts the data alone. IEND has no data, so its length is 0 and its
            // checksum covers just the four letters.
            var body = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type, body);
            data.CopyTo(body, 4);
            Span<byte> number = stackalloc byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
            s.Write(number);
            s.Write(body);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(body));
            s.Write(number);
        }

        // The CRC-32 that PNG uses, one bit at a time from the lowest: it starts with all bits set
        // and is inverted at the end.
        static uint Crc32(byte[] bytes)
        {
            var crc = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
            return ~crc;
        }
    }

    /// <summary>The pixel at screen point (x, y) in pixels, y up from the bottom; image rows go down from the top.</summary>
    private static (int R, int G, int B) At(ImageResult image, int x, int y) => Row(image, x, image.Height - 1 - y);

    private static (int R, int G, int B) Row(ImageResult image, int x, int row)
    {
        // The image was loaded as RGBA, four bytes a pixel with no padding between rows. At(150,
        // 150) in a 720 high image is row 569, so i is (569 * 1280 + 150) * 4.
        var i = ((row * image.Width) + x) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }
}
