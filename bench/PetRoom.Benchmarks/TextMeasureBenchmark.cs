/*
 * Times width measuring and line wrapping of one fixed string, after Setup has made both calls
 * once with the same sizes to keep first-use work out of the figures.
 */
using BenchmarkDotNet.Attributes;
using PetRoom.Engine;

namespace PetRoom.Benchmarks;

/// <summary>Measuring and wrapping a 40-character CJK text with the system font chain, glyphs already known.</summary>
[MemoryDiagnoser]
public class TextMeasureBenchmark
{
    private const string Text = "这是一段用来测量的中文文本，共有四十个字符。我们在房间里养了一只可爱的小猫咪！好";
    /// <summary>
    /// Shared by the wrap calls, so no call pays for a new list.
    /// </summary>
    private readonly List<TextLine> _lines = new(8);
    private TextMeasure _measure = null!;

    [GlobalSetup]
    public void Setup()
    {
        _measure = TextMeasure.Default;
        _measure.MeasureWidth(Text, 20f);
        _measure.Wrap(Text, 20f, 200f, _lines);
    }

    [Benchmark(Description = "measure width: 40 CJK characters")]
    public float MeasureWidth() => _measure.MeasureWidth(Text, 20f);

    [Benchmark(Description = "wrap to 200 px: 40 CJK characters")]
    public int Wrap() => _measure.Wrap(Text, 20f, 200f, _lines);
}
