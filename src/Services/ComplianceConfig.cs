namespace Services;

/// <summary>The play-time compliance kit's configuration; a null region is the kit's default.</summary>
public sealed record ComplianceConfig(string GameIdentifier, bool UsePlatformSignIn, bool ShowSwitchAccount, string? Region = null);

/// <summary>The kit's answer: a result code (see <see cref="ComplianceCodes"/>) and a message.</summary>
public delegate void ComplianceCallback(int code, string errorMsg);

/// <summary>Result codes of the compliance callback.</summary>
public static class ComplianceCodes
{
    /// <summary>The player is signed in and may play.</summary>
    public const int MayPlay = 500;

    /// <summary>The day's play time is used up.</summary>
    public const int PlayTimeUsedUp = 600;
}
