using System.Runtime.InteropServices;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// The window's GL context, handed from the thread that opened the window to the one that draws: GLX lets a
/// context be current on one thread at a time, any thread. The library that opens the window loads the same
/// libGL.
/// </summary>
internal static partial class GlContext
{
    private const string Gl = "libGL.so.1";

    /// <summary>What makes a context current: the X display, the window's drawables and the context.</summary>
    public readonly record struct Handle(nint Display, nint Draw, nint Read, nint Context);

    /// <summary>Lets go of this thread's current context; null when there is none to hand over (not GLX).</summary>
    public static Handle? Release()
    {
        try
        {
            var handle = new Handle(NativeMethods.glXGetCurrentDisplay(), NativeMethods.glXGetCurrentDrawable(), NativeMethods.glXGetCurrentReadDrawable(), NativeMethods.glXGetCurrentContext());
            if (handle.Display == 0 || handle.Context == 0 || handle.Draw == 0)
            {
                return null;
            }
            return NativeMethods.glXMakeContextCurrent(handle.Display, 0, 0, 0) != 0 ? handle : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Makes <paramref name="handle"/>'s context current on this thread.</summary>
    public static bool Acquire(Handle handle) => NativeMethods.glXMakeContextCurrent(handle.Display, handle.Draw, handle.Read, handle.Context) != 0;

    private static partial class NativeMethods
    {
        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentDisplay();

        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentDrawable();

        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentReadDrawable();

        [LibraryImport(Gl)]
        internal static partial nint glXGetCurrentContext();

        [LibraryImport(Gl)]
        internal static partial int glXMakeContextCurrent(nint display, nint draw, nint read, nint context);
    }
}
