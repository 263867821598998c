namespace PetRoom.Desktop;

/// <summary>Tells a software GL rasteriser from a GPU by the renderer name the driver reports.</summary>
internal static class GlRenderers
{
    private static readonly string[] SoftwareNames =
    [
        "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "Apple Software Renderer", "lavapipe",
    ];

    /// <summary>True for a CPU rasteriser; an unknown (empty) name counts as software, where cheap choices are the safe ones.</summary>
    public static bool IsSoftware(string renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return true;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
