using System.Runtime.InteropServices;

namespace Dating.Tests.Fixtures;

/// <summary>
/// Stands in for a full disk: while it is held, this process can write no byte to any regular file (a file-size limit
/// of 0, with the signal that such a write raises ignored, so the write fails with an error instead). Pipes, sockets
/// and reads go on as usual. Tests that use it must not run beside tests that write files.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
internal sealed class FileSizeLimit : IDisposable
{
    private const int RlimitFsize = 1;
    private const int Sigxfsz = 25;
    private static readonly IntPtr SigIgn = 1;
    private readonly RLimit before;
    private readonly IntPtr handlerBefore;

    public FileSizeLimit()
    {
        if (getrlimit(RlimitFsize, out before) != 0)
        {
            throw new InvalidOperationException($"getrlimit failed: {Marshal.GetLastPInvokeError()}");
        }
        handlerBefore = signal(Sigxfsz, SigIgn);
        var full = new RLimit { Cur = 0, Max = before.Max };
        if (setrlimit(RlimitFsize, in full) != 0)
        {
            throw new InvalidOperationException($"setrlimit failed: {Marshal.GetLastPInvokeError()}");
        }
    }

    public void Dispose()
    {
        setrlimit(RlimitFsize, in before);
        signal(Sigxfsz, handlerBefore);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Cur;
        public ulong Max;
    }

#pragma warning disable SYSLIB1054 // The generated form needs unsafe code in the test projects.
    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in RLimit limit);

    [DllImport("libc")]
    private static extern IntPtr signal(int signum, IntPtr handler);
#pragma warning restore SYSLIB1054
}
