using System.Runtime.InteropServices;

namespace PetRoom.Desktop;

/// <summary>
/// The few fixed-function GL states raylib does not expose: the depth compare, the stencil and the colour mask,
/// called straight from the system GL library (these are GL 1.0 entry points, exported on every desktop platform).
/// <see cref="Available"/> is false when the library or a function is missing; callers then fall back.
/// Main thread, GL context.
/// </summary>
internal static unsafe class GlState
{
    public const int Never = 0x0200;
    public const int LessEqual = 0x0203;
    public const int NotEqual = 0x0205;
    public const int Always = 0x0207;

    private const int StencilTest = 0x0B90;
    private const int StencilBufferBit = 0x0400;
    private const int Keep = 0x1E00;
    private const int Replace = 0x1E01;
    private const int GlRenderer = 0x1F01;
    private const int Texture2D = 0x0DE1;
    private const int TextureCompareMode = 0x884C;
    private const int TextureCompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int TextureMinFilter = 0x2801;
    private const int TextureMagFilter = 0x2800;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int Linear = 0x2601;
    private const int ClampToEdge = 0x812F;

    private static readonly delegate* unmanaged<int, void> GlDepthFunc;
    private static readonly delegate* unmanaged<int, void> GlEnable;
    private static readonly delegate* unmanaged<int, void> GlDisable;
    private static readonly delegate* unmanaged<int, int, uint, void> GlStencilFunc;
    private static readonly delegate* unmanaged<int, int, int, void> GlStencilOp;
    private static readonly delegate* unmanaged<uint, void> GlStencilMask;
    private static readonly delegate* unmanaged<byte, byte, byte, byte, void> GlColorMask;
    private static readonly delegate* unmanaged<int, void> GlClear;
    private static readonly delegate* unmanaged<int, byte*> GlGetString;
    private static readonly delegate* unmanaged<int, int, int, void> GlTexParameteri;
    private static readonly delegate* unmanaged<int, void> GlDrawBuffer;
    private static readonly delegate* unmanaged<int, uint, void> GlBindTexture;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> GlCopyTexSubImage2D;

    static GlState()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            GlDepthFunc = (delegate* unmanaged<int, void>)Export(lib, "glDepthFunc");
            GlEnable = (delegate* unmanaged<int, void>)Export(lib, "glEnable");
            GlDisable = (delegate* unmanaged<int, void>)Export(lib, "glDisable");
            GlStencilFunc = (delegate* unmanaged<int, int, uint, void>)Export(lib, "glStencilFunc");
            GlStencilOp = (delegate* unmanaged<int, int, int, void>)Export(lib, "glStencilOp");
            GlStencilMask = (delegate* unmanaged<uint, void>)Export(lib, "glStencilMask");
            GlColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Export(lib, "glColorMask");
            GlClear = (delegate* unmanaged<int, void>)Export(lib, "glClear");
            GlGetString = (delegate* unmanaged<int, byte*>)Export(lib, "glGetString");
            GlTexParameteri = (delegate* unmanaged<int, int, int, void>)Export(lib, "glTexParameteri");
            GlDrawBuffer = (delegate* unmanaged<int, void>)Export(lib, "glDrawBuffer");
            GlBindTexture = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindTexture");
            GlCopyTexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)Export(lib, "glCopyTexSubImage2D");
            Available = GlDepthFunc != null && GlEnable != null && GlDisable != null && GlStencilFunc != null
                && GlStencilOp != null && GlStencilMask != null && GlColorMask != null && GlClear != null
                && GlGetString != null && GlBindTexture != null && GlCopyTexSubImage2D != null
                && GlTexParameteri != null && GlDrawBuffer != null;
            if (Available) return;
        }
    }

    public static bool Available { get; }

    /// <summary>A compare in the common numbering (1 never … 4 less-or-equal … 6 not-equal … 8 always) as GL's enum; 0 and unknown values compare as less-or-equal.</summary>
    public static int CompareToGl(float compare)
    {
        var c = (int)MathF.Round(compare);
        return c is >= 1 and <= 8 ? Never + (c - 1) : LessEqual;
    }

    public static void DepthFunc(int func)
    {
        if (Available) GlDepthFunc(func);
    }

    public static void ClearStencil()
    {
        if (!Available) return;
        GlStencilMask(0xFF);
        GlClear(StencilBufferBit);
    }

    /// <summary>Writes <paramref name="reference"/> into the stencil wherever the next draws pass, without touching colour.</summary>
    public static void BeginStencilMark(int reference)
    {
        GlEnable(StencilTest);
        GlStencilMask(0xFF);
        GlStencilFunc(Always, reference, 0xFF);
        GlStencilOp(Keep, Keep, Replace);
        GlColorMask(0, 0, 0, 0);
    }

    /// <summary>Lets the next draws through only where the stencil compares to <paramref name="reference"/> under <paramref name="func"/>.</summary>
    public static void BeginStencilTest(int func, int reference)
    {
        GlEnable(StencilTest);
        GlStencilMask(0);
        GlStencilFunc(func, reference, 0xFF);
        GlStencilOp(Keep, Keep, Keep);
    }

    public static void EndStencil()
    {
        GlColorMask(1, 1, 1, 1);
        GlStencilMask(0xFF);
        GlDisable(StencilTest);
    }

    /// <summary>The GL renderer's name (GL_RENDERER), or an empty string when it cannot be asked.</summary>
    public static string RendererName()
    {
        if (!Available) return string.Empty;
        var name = GlGetString(GlRenderer);
        return name is null ? string.Empty : new string((sbyte*)name);
    }

    /// <summary>Copies the lower-left <paramref name="width"/> x <paramref name="height"/> pixels of the frame drawn so far into a texture of at least that size.</summary>
    public static void CopyFrameTo(uint texture, int width, int height)
    {
        GlBindTexture(Texture2D, texture);
        GlCopyTexSubImage2D(Texture2D, 0, 0, 0, 0, 0, width, height);
        GlBindTexture(Texture2D, 0);
    }

    /// <summary>Makes a depth texture comparable in a shader (sampler2DShadow) with filtered, clamped lookups.</summary>
    public static void MakeShadowTexture(uint texture)
    {
        GlBindTexture(Texture2D, texture);
        GlTexParameteri(Texture2D, TextureCompareMode, CompareRefToTexture);
        GlTexParameteri(Texture2D, TextureCompareFunc, LessEqual);
        GlTexParameteri(Texture2D, TextureMinFilter, Linear);
        GlTexParameteri(Texture2D, TextureMagFilter, Linear);
        GlTexParameteri(Texture2D, TextureWrapS, ClampToEdge);
        GlTexParameteri(Texture2D, TextureWrapT, ClampToEdge);
        GlBindTexture(Texture2D, 0);
    }

    /// <summary>Draws no colour into the bound framebuffer (a depth-only target).</summary>
    public static void DrawNoColor() => GlDrawBuffer(0);

    private static void* Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? (void*)f : null;
}
