using System.Globalization;

namespace Services;

/// <summary>
/// The play-time compliance kit of this machine. With the platform's sign-in in use, it answers every
/// sign-in of the local account service and every returning player the game asks about
/// (<see cref="CheckUser"/>): 500 when the player may play (a play session starts), or
/// <see cref="ComplianceCodes.PlayTimeUsedUp"/> when the optional daily limit is used up. The answer is
/// given in the sign-in's own call, so on the main thread that signed in.
/// </summary>
public sealed class LocalComplianceKit : IComplianceKit, IDisposable
{
    private readonly LocalAccountService accounts;
    private readonly PlayTimeLedger ledger;
    private ComplianceCallback? callback;

    /// <param name="dailyMinutes">Minutes of play per day and profile; 0 switches the limit off.</param>
    public LocalComplianceKit(LocalAccountService accounts, PlayTimeLedger ledger, int dailyMinutes = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(dailyMinutes);
        this.accounts = accounts;
        this.ledger = ledger;
        DailyMinutes = dailyMinutes;
        accounts.SignedIn += Check;
    }

    public int DailyMinutes { get; }

    public ComplianceConfig? Config { get; private set; }

    public void Initialize(ComplianceConfig config, ComplianceCallback callback)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        this.callback = callback;
        if (accounts.SessionUser is PlatformUser signedIn) Check(signedIn);
    }

    public void CheckUser(PlatformUser user) => Check(user);

    /// <summary>Ends the play session: today's play time is written.</summary>
    public void Dispose() => ledger.EndSession();

    private void Check(PlatformUser user)
    {
        if (callback is not ComplianceCallback answer || Config is not { UsePlatformSignIn: true }) return;
        if (DailyMinutes > 0 && ledger.SecondsToday(user.UserId) >= DailyMinutes * 60.0)
        {
            answer(ComplianceCodes.PlayTimeUsedUp,
                string.Create(CultureInfo.InvariantCulture, $"今天的游戏时间已用完 (每日 {DailyMinutes} 分钟), 请明天再来"));
            return;
        }
        ledger.StartSession(user.UserId);
        answer(ComplianceCodes.MayPlay, "可以开始游戏");
    }
}
