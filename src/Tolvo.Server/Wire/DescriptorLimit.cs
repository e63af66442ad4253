using System.Runtime.InteropServices;

namespace Tolvo.Server.Wire;

/// <summary>The process's limit on open file descriptors (RLIMIT_NOFILE), where the system has one.</summary>
internal static class DescriptorLimit
{
    private const int LinuxNoFile = 7;
    private const int BsdNoFile = 8;

    /// <summary>The soft limit in force, or null where there is none to read (Windows) or it is unlimited.</summary>
    public static long? Current()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
            return null;
        try
        {
            if (GetRLimit(OperatingSystem.IsLinux() ? LinuxNoFile : BsdNoFile, out var limit) != 0)
                return null;
            // RLIM_INFINITY is all ones; anything past a long's range counts as no limit.
            return limit.Current > long.MaxValue ? null : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libc", EntryPoint = "getrlimit")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int GetRLimit(int resource, out RLimit limit);

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }
}
