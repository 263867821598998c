using System.Buffers.Binary;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public class FontLookupTests
{
    private const string Cjk = "Noto Sans CJK SC";
    private const string Latin = "DejaVu Sans";

    [Theory]
    [InlineData(Cjk)]
    [InlineData(Latin)]
    public void Installed_families_are_found_by_fontconfig_and_by_scanning_the_font_folders(string family)
    {
        var viaFontconfig = FontLocator.FindWithFontconfig(family);
        var viaScan = FontLocator.FindByScanning(family, FontLocator.FontDirectories());

        Assert.True(viaFontconfig is not null, $"fontconfig does not know \"{family}\": install fontconfig, fonts-noto-cjk and fonts-dejavu-core");
        Assert.True(viaScan is not null, $"no face of \"{family}\" in {string.Join(", ", FontLocator.FontDirectories())}");
        Assert.Equal((viaFontconfig.Path, viaFontconfig.Index), (viaScan.Path, viaScan.Index));
        Assert.Equal(family, FontFace.Load(viaScan.Path, viaScan.Index, family).Family);
    }

    [Fact]
    public void A_family_fontconfig_only_substitutes_is_not_found()
    {
        Assert.Null(FontLocator.FindWithFontconfig("No Such Family 8f3a"));
        Assert.Null(FontLocator.FindByScanning("No Such Family 8f3a", FontLocator.FontDirectories()));
    }

    [Theory]
    [InlineData("Noto Sans CJK SC,Noto Sans CJK SC Regular\n{file}\n2\n", 2)]
    [InlineData("noto sans cjk sc\n{file}\n0\n", 0)]
    [InlineData("DejaVu Sans\n{file}\n0\n", -1)]
    [InlineData("Noto Sans CJK SC\n{file}\n-1\n", -1)]
    [InlineData("Noto Sans CJK SC\n{file}\nx\n", -1)]
    [InlineData("Noto Sans CJK SC\n/no/such/file.ttc\n0\n", -1)]
    [InlineData("", -1)]
    public void Fontconfig_answers_are_taken_only_for_the_family_asked_for(string output, int expectedIndex)
    {
        var file = typeof(FontLookupTests).Assembly.Location;

        var found = FontLocator.ParseFontconfigMatch(Cjk, output.Replace("{file}", file, StringComparison.Ordinal));

        Assert.Equal(expectedIndex, found?.Index ?? -1);
        if (found is not null) Assert.Equal(file, found.Path);
    }

    [Fact]
    public void Each_character_comes_from_the_first_face_that_has_it()
    {
        var chain = FontChain.Default;
        Assert.True(chain.Faces.Count == 2, "both default families must be installed (fonts-noto-cjk, fonts-dejavu-core)");
        Assert.Equal(Cjk, chain.Faces[0].Family);

        Assert.Equal(0, chain.Resolve('中').Face);
        Assert.Equal(0, chain.Resolve('A').Face);
        Assert.Equal(1, chain.Resolve(0x0531).Face); // Armenian: only the Latin face has it
        var missing = chain.Resolve(0xE000); // private use: nobody has it, the primary face's box stands in
        Assert.Equal(new GlyphRef(0, 0), missing);
    }

    [Fact]
    public void The_order_of_the_chain_decides_who_draws_shared_characters()
    {
        var chain = FontChain.LoadFamilies([Latin, Cjk]);

        Assert.Equal(0, chain.Resolve('A').Face);
        Assert.Equal(1, chain.Resolve('中').Face);
    }

    [Fact]
    public void Missing_families_leave_an_empty_chain_that_measures_nothing()
    {
        using var log = Log.Capture();

        var chain = FontChain.LoadFamilies(["No Such Family 8f3a"]);

        Assert.True(chain.IsEmpty);
        Assert.Equal(GlyphRef.None, chain.Resolve('a'));
        Assert.Equal(0f, new TextMeasure(chain).MeasureWidth("abc", 20f));
        Assert.True(log.Contains("\"No Such Family 8f3a\" is not installed"));
    }

    public static TheoryData<string, byte[], int> DamagedFonts()
    {
        var latin = File.ReadAllBytes(FontLocator.Find(Latin)!.Path);
        var oneTable = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(oneTable, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(oneTable.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(12), 0x6E616D65); // 'name'
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(24), 4);
        var pastTheEnd = (byte[])oneTable.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(pastTheEnd.AsSpan(24), 4000);
        return new()
        {
            { "not a TrueType/OpenType font", "just some text, not a font"u8.ToArray(), 0 },
            { "damaged table directory", latin[..400], 0 },
            { "damaged table directory", pastTheEnd, 0 },
            { "missing table 'cmap'", oneTable, 0 },
            { "no face 3 in the collection", latin, 3 },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void Damaged_font_data_is_refused_with_the_reason(string reason, byte[] data, int index)
    {
        var error = Assert.Throws<InvalidDataException>(() => FontFace.FromBytes(data, index, "Damaged", "damaged.ttf"));

        Assert.Equal($"damaged.ttf: {reason}", error.Message);
    }
}
