using System.Runtime.InteropServices;

namespace ArmyRunner.Engine.Desktop;

/// <summary>
/// The few GL calls raylib does not wrap, taken straight from the system's GL library on Linux
/// (the context raylib made is current on the calling thread): the framebuffer's sample count,
/// clears of chosen buffers, and a packed depth-and-stencil render buffer. Elsewhere, or when the
/// library or an entry point is missing, each call says so and the caller keeps raylib's way.
/// Stateless apart from the entry points looked up once; main thread only.
/// </summary>
internal static unsafe class NativeGl
{
    public const uint ColorBufferBit = 0x4000;
    public const uint DepthBufferBit = 0x0100;
    public const uint StencilBufferBit = 0x0400;

    private const int GlSamples = 0x80A9;
    private const int GlRenderbuffer = 0x8D41;
    private const int GlDepth24Stencil8 = 0x88F0;
    private const string Library = "libGL.so.1";

    private static bool looked;

    // Set once a call found no library or entry point, so a missing GL costs one exception, not one a frame.
    private static bool missing;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, void> renderbufferStorage;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;

    /// <summary>Samples per pixel of the bound framebuffer, or null when the GL cannot be asked here.</summary>
    public static int? Samples()
    {
        if (missing || !OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            int samples = 0;
            glGetIntegerv(GlSamples, &samples);
            return samples;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return null;
        }
    }

    /// <summary>
    /// Clears the buffers of <paramref name="mask"/> of the bound framebuffer to the current clear
    /// values; false (nothing done) when the GL cannot be called here.
    /// </summary>
    public static bool TryClear(uint mask)
    {
        if (missing || !OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            glClear(mask);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return false;
        }
    }

    /// <summary>
    /// A render buffer of 24-bit depth with 8 stencil bits, <paramref name="width"/> by
    /// <paramref name="height"/>; 0 when the GL offers no way to make one here.
    /// </summary>
    public static uint CreateDepthStencilBuffer(int width, int height)
    {
        if (!LookUp())
        {
            return 0;
        }
        uint id = 0;
        genRenderbuffers(1, &id);
        if (id == 0)
        {
            return 0;
        }
        bindRenderbuffer(GlRenderbuffer, id);
        renderbufferStorage(GlRenderbuffer, GlDepth24Stencil8, width, height);
        bindRenderbuffer(GlRenderbuffer, 0);
        return id;
    }

    /// <summary>Frees a render buffer made by <see cref="CreateDepthStencilBuffer"/>.</summary>
    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && LookUp())
        {
            deleteRenderbuffers(1, &id);
        }
    }

    private static bool LookUp()
    {
        if (looked)
        {
            return genRenderbuffers != null;
        }
        looked = true;
        if (missing || !OperatingSystem.IsLinux())
        {
            return false;
        }
        try
        {
            var gen = Find("glGenRenderbuffers"u8);
            var bind = Find("glBindRenderbuffer"u8);
            var storage = Find("glRenderbufferStorage"u8);
            var delete = Find("glDeleteRenderbuffers"u8);
            if (gen == 0 || bind == 0 || storage == 0 || delete == 0)
            {
                return false;
            }
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind;
            renderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)storage;
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)delete;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            return false;
        }
    }

    private static nint Find(ReadOnlySpan<byte> name)
    {
        // The names are spans of UTF-8 literals, which the compiler ends with a zero byte.
        fixed (byte* text = name)
        {
            return glXGetProcAddressARB(text);
        }
    }

    [DllImport(Library)]
    private static extern void glGetIntegerv(int pname, int* data);

    [DllImport(Library)]
    private static extern void glClear(uint mask);

    [DllImport(Library)]
    private static extern nint glXGetProcAddressARB(byte* name);
}
