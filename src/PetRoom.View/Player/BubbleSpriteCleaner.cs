namespace PetRoom.View;

/// <summary>
/// Splits a bubble image (8-bit RGBA, row by row) into a solid white fill and a dark outline, so that the inside
/// stays plain white and the outline dark whatever the art's soft edges and holes look like. A pixel is visible when
/// its alpha is above the alpha threshold, outline when it is visible and its darkest channel is at most the dark one.
/// </summary>
public static class BubbleSpriteCleaner
{
    private const float ClosedRegionMinimumShare = 0.05f;

    public static bool IsVisiblePixel(ReadOnlySpan<byte> rgba, int pixel, byte alphaThreshold) => rgba[(pixel * 4) + 3] > alphaThreshold;

    public static bool IsOutlinePixel(ReadOnlySpan<byte> rgba, int pixel, byte alphaThreshold, byte darkThreshold)
    {
        var i = pixel * 4;
        if (rgba[i + 3] <= alphaThreshold) return false;
        var darkest = Math.Min(rgba[i], Math.Min(rgba[i + 1], rgba[i + 2]));
        return darkest <= darkThreshold;
    }

    /// <summary>The bubble's pixels: the closed outline with what it encloses, else the largest visible blob; null when neither exists.</summary>
    public static bool[]? FindBubbleRegion(byte[] rgba, int width, int height, byte alphaThreshold, byte darkThreshold)
        => FindClosedOutlineRegion(rgba, width, height, alphaThreshold, darkThreshold)
            ?? FindLargestVisibleRegion(rgba, width, height, alphaThreshold);

    /// <summary>
    /// Floods the outside in from the image border through every pixel that is not outline; what the flood cannot
    /// reach is the outline and its inside. Accepted only above 5 % of the image, so a leaking outline is no region.
    /// </summary>
    public static bool[]? FindClosedOutlineRegion(byte[] rgba, int width, int height, byte alphaThreshold, byte darkThreshold)
    {
        var total = width * height;
        var exterior = new bool[total];
        var queue = new Queue<int>();

        void Enter(int pixel)
        {
            if (exterior[pixel] || IsOutlinePixel(rgba, pixel, alphaThreshold, darkThreshold)) return;
            exterior[pixel] = true;
            queue.Enqueue(pixel);
        }

        for (var y = 0; y < height; y++)
        {
            if (y == 0 || y == height - 1)
            {
                for (var x = 0; x < width; x++) Enter((y * width) + x);
            }
            else
            {
                Enter(y * width);
                Enter((y * width) + width - 1);
            }
        }
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            var x = p % width;
            if (x > 0) Enter(p - 1);
            if (x < width - 1) Enter(p + 1);
            if (p >= width) Enter(p - width);
            if (p < total - width) Enter(p + width);
        }

        var region = new bool[total];
        var count = 0;
        for (var i = 0; i < total; i++)
        {
            if (exterior[i]) continue;
            region[i] = true;
            count++;
        }
        return count > total * ClosedRegionMinimumShare ? region : null;
    }

    /// <summary>The largest 4-connected blob of visible pixels (the first found wins a tie); null without visible pixels.</summary>
    public static bool[]? FindLargestVisibleRegion(byte[] rgba, int width, int height, byte alphaThreshold)
    {
        var total = width * height;
        var visited = new bool[total];
        var component = new List<int>();
        var queue = new Queue<int>();
        List<int>? best = null;

        for (var start = 0; start < total; start++)
        {
            if (visited[start] || !IsVisiblePixel(rgba, start, alphaThreshold)) continue;
            component.Clear();
            visited[start] = true;
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var p = queue.Dequeue();
                component.Add(p);
                var x = p % width;
                if (x > 0) Visit(p - 1);
                if (x < width - 1) Visit(p + 1);
                if (p >= width) Visit(p - width);
                if (p < total - width) Visit(p + width);
            }
            if (best is null || component.Count > best.Count) (best, component) = (component, best ?? []);
        }
        if (best is null) return null;
        var region = new bool[total];
        foreach (var p in best) region[p] = true;
        return region;

        void Visit(int pixel)
        {
            if (visited[pixel] || !IsVisiblePixel(rgba, pixel, alphaThreshold)) return;
            visited[pixel] = true;
            queue.Enqueue(pixel);
        }
    }

    /// <summary>
    /// Inside the region the fill is white (source alpha where visible, opaque where not: enclosed holes become solid)
    /// and the outline is black where the source is outline; outside both are transparent.
    /// </summary>
    public static void BuildCleanPixels(byte[] rgba, bool[] region, byte alphaThreshold, byte darkThreshold, out byte[] fill, out byte[] outline)
    {
        fill = new byte[rgba.Length];
        outline = new byte[rgba.Length];
        for (var p = 0; p < region.Length; p++)
        {
            var i = p * 4;
            fill[i] = fill[i + 1] = fill[i + 2] = 255;
            if (!region[p]) continue;
            var alpha = rgba[i + 3];
            fill[i + 3] = IsVisiblePixel(rgba, p, alphaThreshold) ? alpha : (byte)255;
            if (IsOutlinePixel(rgba, p, alphaThreshold, darkThreshold)) outline[i + 3] = alpha;
        }
    }
}
