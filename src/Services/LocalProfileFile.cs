using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Files;

namespace Services;

/// <summary>The local account profile, "account.json" in the data folder: a user id and a nickname.</summary>
internal sealed class LocalProfileFile(string dataFolder, TimeProvider clock)
{
    public const string FileName = "account.json";

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    /// <summary>The stored profile, or null when there is none; an unreadable file raises <see cref="PlatformErrorCodes.ProfileUnreadable"/>.</summary>
    public PlatformUser? Read()
    {
        if (!File.Exists(FilePath)) return null;
        string reason;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject o
                && o["userId"] is JsonValue id && id.TryGetValue(out string? userId) && !string.IsNullOrWhiteSpace(userId)
                && o["nickName"] is JsonValue nick && nick.TryGetValue(out string? nickName) && !string.IsNullOrWhiteSpace(nickName))
                return new PlatformUser(userId, nickName);
            reason = "缺少 userId 或 nickName";
        }
        catch (JsonException e)
        {
            reason = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        throw new PlatformException(PlatformErrorCodes.ProfileUnreadable, $"本地账号文件 {FileName} 无法读取: {reason}");
    }

    public void Write(PlatformUser user)
    {
        var o = new JsonObject { ["userId"] = user.UserId, ["nickName"] = user.NickName };
        try
        {
            DataFile.WriteAtomically(FilePath, o.ToJsonString(new JsonSerializerOptions
            {
                WriteIndented = true,
                Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            }) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlatformException(PlatformErrorCodes.ProfileUnwritable, $"本地账号文件 {FileName} 无法写入: {FileProblem.DescribeForPlayer(e)}");
        }
    }

    /// <summary>Moves an unreadable profile aside under a dated name; returns its new file name, or null when that failed too.</summary>
    public string? KeepAside()
    {
        try
        {
            return Path.GetFileName(DataFile.KeepAside(FilePath, "unreadable", clock));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
