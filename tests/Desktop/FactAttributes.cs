namespace Tests.Desktop;

/// <summary>A fact that is skipped (decided at discovery) where no window can be opened: no display and no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProcess.CanOpenWindow) Skip = "No display and no Xvfb: the window cannot be opened here.";
    }
}

/// <summary>A fact about Linux-only behaviour, skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
    }
}

/// <summary>A theory about Linux-only behaviour, skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
    }
}

/// <summary>A theory that runs the program as an unprivileged user; skipped where that cannot be done (see <see cref="UnprivilegedProgram.CannotRun"/>).</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else Skip = UnprivilegedProgram.CannotRun;
    }
}

/// <summary>A window fact that needs Linux (it steers the Linux audio backends through their environment).</summary>
public sealed class LinuxWindowFactAttribute : FactAttribute
{
    public LinuxWindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only.";
        else if (!DesktopProcess.CanOpenWindow) Skip = "No display and no Xvfb: the window cannot be opened here.";
    }
}

/// <summary>A theory that is skipped (decided at discovery) where no window can be opened: no display and no Xvfb.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!DesktopProcess.CanOpenWindow) Skip = "No display and no Xvfb: the window cannot be opened here.";
    }
}

/// <summary>A fact that starts virtual displays itself; skipped where there is no Xvfb.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || DesktopProcess.Xvfb is null) Skip = "Needs Linux with Xvfb.";
    }
}
