using System.Runtime.InteropServices;

namespace Desktop.Hosting;

/// <summary>
/// The Windows build is a GUI program: it has no console of its own, so what it prints goes nowhere.
/// Started from a console (cmd, PowerShell), it attaches to that console before it prints --help,
/// --version or a usage error, so the player sees them there. Started by a double-click there is no
/// parent console and nothing changes; elsewhere it does nothing.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;

    public static void AttachIfWindows()
    {
        if (OperatingSystem.IsWindows()) _ = AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
