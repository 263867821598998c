/*
 * Checks how a font family name leads to a font file, how faces form a fallback chain and how
 * damaged font data is refused. Fontconfig's answer and a plain folder scan are held against each
 * other, and the parser of that answer is also fed made-up text. The chain tests resolve
 * characters to a face index and a glyph. Where exact files or faces are expected, the shipped
 * folder is used; the agreement test first asks fc-match which family the machine has.
 */
using System.Buffers.Binary;
using PetRoom.Engine;

namespace PetRoom.Desktop.Tests;

public class FontLookupTests
{
    private const string Cjk = "Noto Sans CJK SC";
    private const string Latin = "DejaVu Sans";

    [Fact]
    public void Fontconfig_and_the_folder_scan_agree_on_an_installed_family()
    {
        // Whatever sans-serif family this machine has; without fontconfig the lookup must simply find nothing.
        var installed = FontconfigSansSerif();
        if (installed is null)
        {
            Assert.Null(FontLocator.FindWithFontconfig(Latin));
            return;
        }
        var viaFontconfig = FontLocator.FindWithFontconfig(installed);
        var viaScan = FontLocator.FindByScanning(installed, FontLocator.FontDirectories());

        Assert.NotNull(viaFontconfig);
        Assert.NotNull(viaScan);
        // A collection file holds several faces under one path, so the index has to agree as well.
        Assert.Equal((viaFontconfig.Path, viaFontconfig.Index), (viaScan.Path, viaScan.Index));
        Assert.Equal(installed, FontFace.Load(viaScan.Path, viaScan.Index, installed).Family);
    }

    [Theory]
    [InlineData(Cjk, "NotoSansSC-Subset.otf")]
    [InlineData(Latin, "DejaVuSans.ttf")]
    public void The_shipped_families_are_found_in_the_shipped_folder(string family, string file)
    {
        // Only the shipped folder is searched, so an installed copy of the same family can't
        // answer instead.
        var found = FontLocator.FindByScanning(family, [FontChain.BundledFolder]);

        Assert.NotNull(found);
        Assert.Equal((Path.Combine(FontChain.BundledFolder, file), 0), (found.Path, found.Index));
        Assert.Equal(family, FontLocator.FirstFamily(found.Path));
    }

    [Fact]
    public void A_family_fontconfig_only_substitutes_is_not_found()
    {
        // Fontconfig answers an unknown name with its nearest font, so the lookup has to compare
        // the family it gets back.
        Assert.Null(FontLocator.FindWithFontconfig("No Such Family 8f3a"));
        Assert.Null(FontLocator.FindByScanning("No Such Family 8f3a", FontLocator.FontDirectories()));
    }

    /// <summary>
    /// An answer is three lines: family names split by commas, file, face index. An expected -1
    /// stands for no match: another family, a negative or non-numeric index, a missing file or
    /// empty output. Letter case doesn't matter.
    /// </summary>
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
        // The path must exist for the match to count, but need not be a font: the test's own
        // assembly will do.
        var file = typeof(FontLookupTests).Assembly.Location;

        var found = FontLocator.ParseFontconfigMatch(Cjk, output.Replace("{file}", file, StringComparison.Ordinal));

        Assert.Equal(expectedIndex, found?.Index ?? -1);
        if (found is not null) Assert.Equal(file, found.Path);
    }

    [Fact]
    public void Each_character_comes_from_the_first_face_that_has_it()
    {
        // The shipped fonts alone, so the answer is the same on every machine.
        var chain = FontChain.Load(FontChain.BundledFolder, []);
        Assert.Equal([Cjk, Latin], chain.Faces.Select(f => f.Family));

        Assert.Equal(0, chain.Resolve('中').Face);
        Assert.Equal(0, chain.Resolve('A').Face);
        Assert.Equal(1, chain.Resolve(0x0531).Face); // Armenian: only the Latin face has it
        var missing = chain.Resolve(0xE000); // private use: nobody has it, the primary face's box stands in
        Assert.Equal(new GlyphRef(0, 0), missing);
    }

    [Fact]
    public void The_order_of_the_chain_decides_who_draws_shared_characters()
    {
        // Both fonts have 'A', so it goes to whichever comes first; '中' is missing from the Latin
        // face and falls through to index 1.
        var chain = new FontChain(Shipped(Latin), Shipped(Cjk));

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
        var latin = File.ReadAllBytes(Path.Combine(FontChain.BundledFolder, "DejaVuSans.ttf"));
        // A 12-byte header, one 16-byte table record and 4 bytes of data make 32. The record puts
        // its table at 28 with length 4, ending exactly at 32, so the directory is sound and the
        // load fails on the missing 'cmap' instead.
        var oneTable = new byte[32];
        BinaryPrimitives.WriteUInt32BigEndian(oneTable, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(oneTable.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(12), 0x6E616D65); // 'name'
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(20), 28);
        BinaryPrimitives.WriteUInt32BigEndian(oneTable.AsSpan(24), 4);
        // Cloned so that oneTable stays intact; here the table would end at 28 + 4000 = 4028, far
        // past the 32 bytes.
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

    [Fact]
    public void The_default_chain_starts_with_the_shipped_fonts()
    {
        var faces = FontChain.Default.Faces;

        Assert.True(faces.Count >= 2);
        // The whole of BundledFiles is compared with the first two faces, so it must hold exactly
        // two names, in chain order.
        Assert.Equal(FontChain.BundledFiles.Select(f => Path.Combine(FontChain.BundledFolder, f)), faces.Take(2).Select(f => f.SourcePath));
    }

    private static FontFace Shipped(string family) => FontChain.Default.Faces.First(f => f.Family == family);

    /// <summary>
    /// Null when fc-match can't be started, fails or prints nothing.
    /// </summary>
    private static string? FontconfigSansSerif()
    {
        var psi = new System.Diagnostics.ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{family[0]}");
        psi.ArgumentList.Add("sans-serif");
        try
        {
            using var process = System.Diagnostics.Process.Start(psi)!;
            // Read to the end before waiting: a child blocked on a full pipe would never exit.
            var family = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && family.Length > 0 ? family : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
