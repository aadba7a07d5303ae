using System.Globalization;
using Platform.Diagnostics;
using Platform.Core;
using Platform.Scene;
using Platform.Widgets;
using Services;
using Services.Rooms;

namespace Game.Online;

/// <summary>
/// The room quick start: connects as a randomly numbered user, joins or creates the room named after
/// the local hour and minute, and plays a one-step match: when a second player arrives the master
/// gives itself 10 points and everyone else 5, and declares itself the winner.
/// </summary>
public sealed class PlayQuickStart : Behaviour
{
    private const byte GAME_OVER_EVENT = 100;

    public Label? idText;
    public Label? scoreText;
    public Label? resultText;

    /// <summary>What went wrong, in a line the player can act on (which setting to set); empty while all is well.</summary>
    public Label? statusText;

    /// <summary>The line shown when the quick start has no app ID or key to sign in with.</summary>
    public const string NotSetUp = "房间服务未设置：请在数据文件夹的 settings.json 中填写 rooms.appId 和 rooms.appKey";

    private IRoomClient? client;

    /// <summary>The room client's settings (from settings.json).</summary>
    public RoomSettings settings = new();

    /// <summary>The local time the room is named after; tests inject it.</summary>
    public Func<DateTime> clock = () => TimeProvider.System.GetLocalNow().DateTime;

    /// <summary>Draws the user id; by default from a generator seeded by the clock.</summary>
    public Func<int> drawUserId = () => new GameRandom(unchecked((int)TimeProvider.System.GetLocalNow().Ticks)).Range(0, 10_000_000);

    /// <summary>The room client while the match runs (null before the start hook and after a failed factory lookup).</summary>
    public IRoomClient? Client => client;

    public static string RoomName(DateTime time) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", time.Hour, time.Minute);

    protected override async void OnStart()
    {
        IRoomClientFactory? factory = ProductServices.Of(Engine).Rooms;
        if (factory is null)
        {
            Engine.Log.Error("[ERROR] no room client is available in this host");
            return;
        }
        factory.LogHandler = OnRoomLog;
        if (settings.AppId.Length == 0 || settings.AppKey.Length == 0)
        {
            Engine.Log.Error("[ERROR] the room settings are not set up: rooms.appId and rooms.appKey in settings.json are empty");
            Say(NotSetUp);
            return;
        }

        string userId = drawUserId().ToString(CultureInfo.InvariantCulture);
        if (idText is not null) idText.Text = string.Format(CultureInfo.InvariantCulture, "Id: {0}", userId);

        client = factory.Create(new RoomClientSettings
        {
            AppId = settings.AppId,
            AppKey = settings.AppKey,
            UserId = userId,
            SecureConnection = settings.SecureConnection,
            GameVersion = settings.GameVersion,
            RoomServer = settings.RoomServer,
        }, Engine.MainThread);

        try
        {
            await client.ConnectAsync();
            Engine.Log.Write("connected");
            await client.JoinOrCreateRoomAsync(RoomName(clock()));
            Engine.Log.Write("joined room");
        }
        catch (RoomException e)
        {
            // The room client has logged why; the match does not start.
            Say(Refusal(e.Message));
            return;
        }

        client.PlayerJoined += OnNewPlayer;
        client.PlayerPropertiesChanged += OnPlayerPropertiesChanged;
        client.CustomEventReceived += OnEvent;
    }

    private async void OnNewPlayer(RoomPlayer newPlayer)
    {
        Engine.Log.Write($"new player: {newPlayer.UserId}");
        if (client?.LocalPlayer is not { IsMaster: true } || client.CurrentRoom is not Room room) return;
        try
        {
            foreach (RoomPlayer player in room.Players.ToArray())
                await client.SetCustomPropertiesAsync(player, new RoomProperties { { "point", player.IsMaster ? 10 : 5 } });
            if (room.Master is not RoomPlayer master) return;
            await client.SendEventAsync(GAME_OVER_EVENT, new RoomProperties { { "winnerId", master.ActorId } },
                new SendEventOptions { Receivers = ReceiverGroup.All });
        }
        catch (RoomException)
        {
            // Logged by the room client.
        }
    }

    private void OnPlayerPropertiesChanged(RoomPlayer player, RoomProperties changedProps)
    {
        if (!player.IsLocal || !player.CustomProperties.TryGetInt("point", out int point)) return;
        Engine.Log.Write($"{player.UserId} : {point}");
        if (scoreText is not null) scoreText.Text = string.Format(CultureInfo.InvariantCulture, "Score: {0}", point);
    }

    private void OnEvent(byte eventId, RoomProperties eventData, int senderId)
    {
        if (eventId != GAME_OVER_EVENT || client is null) return;
        if (!eventData.TryGetInt("winnerId", out int winnerId))
        {
            Engine.Log.Write("game-over event without winnerId ignored");
            return;
        }
        bool won = winnerId == client.LocalPlayer?.ActorId;
        Engine.Log.Write(won ? "win" : "lose");
        if (resultText is not null) resultText.Text = won ? "Win" : "Lose";
        _ = client.CloseAsync();
    }

    /// <summary>The player's line for a refused or failed connection: what is wrong and which setting to look at.</summary>
    public static string Refusal(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (reason.Contains("unknown app id", StringComparison.OrdinalIgnoreCase))
            return "房间服务器不认识这个 appId：请检查 settings.json 中的 rooms.appId";
        if (reason.Contains("wrong app key", StringComparison.OrdinalIgnoreCase))
            return "房间服务器拒绝了 appKey：请检查 settings.json 中的 rooms.appKey";
        return "无法连接房间服务器：请检查 settings.json 中的 rooms.roomServer（详情见日志）";
    }

    private void Say(string text)
    {
        if (statusText is Label label && label.Exists) label.Text = text;
    }

    private void OnRoomLog(RoomLogLevel level, string text)
    {
        (string? line, LogLevel severity) = level switch
        {
            RoomLogLevel.Debug => ($"[DEBUG] {text}", LogLevel.Info),
            RoomLogLevel.Warning => ($"[WARN] {text}", LogLevel.Warning),
            RoomLogLevel.Error => ($"[ERROR] {text}", LogLevel.Error),
            _ => ((string?)null, LogLevel.Info),
        };
        if (line is not null) Engine.Log.Write(line, severity);
    }
}
