using Microsoft.Win32.SafeHandles;

namespace PetRoom.Desktop;

/// <summary>An open connection to an X server (a Display pointer), closed when disposed.</summary>
internal sealed class XDisplayConnection : SafeHandleZeroOrMinusOneIsInvalid
{
    public XDisplayConnection(IntPtr display)
        : base(ownsHandle: true)
    {
        SetHandle(display);
    }

    protected override bool ReleaseHandle()
    {
        _ = DisplayProbe.XCloseDisplay(handle);
        return true;
    }
}
