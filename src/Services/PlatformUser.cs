namespace Services;

/// <summary>A signed-in user of the game platform.</summary>
public sealed record PlatformUser(string UserId, string NickName)
{
    public override string ToString() => $"{NickName} ({UserId})";
}
