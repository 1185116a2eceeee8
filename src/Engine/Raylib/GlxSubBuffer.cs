using System.Runtime.InteropServices;

namespace Tovabell.Engine;

/// <summary>
/// Presents part of the back buffer (GLX_MESA_copy_sub_buffer): the rectangle is copied to the
/// window and everything else the window shows stays as it was, so a frame that changed a small
/// part of the screen needs only that part drawn, whatever the back buffer held before. Null where
/// the window is not drawn through GLX or the extension is missing.
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private readonly delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;

    private GlxSubBuffer(delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> copy) => _copy = copy;

    /// <summary>For the current GL context, or null (with the reason logged) when it cannot.</summary>
    public static GlxSubBuffer? TryCreate()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = glXGetCurrentDisplay();
            if (display == IntPtr.Zero || glXGetCurrentDrawable() == 0) return null;
            var text = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display)));
            if (text == null || !text.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                Log.Info("Window: no GLX_MESA_copy_sub_buffer; every frame is drawn whole.");
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA"u8);
            if (copy == IntPtr.Zero) return null;
            return new GlxSubBuffer((delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Copies the rectangle (window pixels, origin bottom-left) of the back buffer to the window.</summary>
    public bool Present(int x, int y, int width, int height)
    {
        var display = glXGetCurrentDisplay();
        nuint drawable = glXGetCurrentDrawable();
        if (display == IntPtr.Zero || drawable == 0) return false;
        _copy(display, drawable, x, y, width, height);
        return true;
    }

    private static IntPtr glXGetProcAddressARB(ReadOnlySpan<byte> name)
    {
        Span<byte> z = stackalloc byte[name.Length + 1];
        name.CopyTo(z);
        z[^1] = 0;
        fixed (byte* p = z) return glXGetProcAddressARB(p);
    }

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddressARB(byte* name);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern nuint glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);
}
