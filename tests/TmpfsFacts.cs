using Tests.Shared;

namespace Tests;

/// <summary>A fact that needs a tmpfs of its own; skipped where one cannot be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!Tmpfs.CanMount) Skip = "Mounting a tmpfs needs Linux and root.";
    }
}

/// <summary>A theory that needs a tmpfs of its own; skipped where one cannot be mounted.</summary>
public sealed class TmpfsTheoryAttribute : TheoryAttribute
{
    public TmpfsTheoryAttribute()
    {
        if (!Tmpfs.CanMount) Skip = "Mounting a tmpfs needs Linux and root.";
    }
}
