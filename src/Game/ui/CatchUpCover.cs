using Game.Idle;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Ui;

/// <summary>The cover over the game while missed time is played out: a progress bar, the simulated time and a skip button.</summary>
public sealed class CatchUpCover : Behaviour
{
    public Slider? progress;
    public Label? timeText;

    public bool IsShown => Owner.ActiveSelf;

    public void Show(OfflineProgress catchUp)
    {
        Owner.SetActive(true);
        Refresh(catchUp);
    }

    public void Refresh(OfflineProgress catchUp)
    {
        double total = catchUp.MissedSeconds;
        if (progress is not null) progress.Value = total > 0 ? (float)Math.Clamp(catchUp.SimulatedSeconds / total, 0, 1) : 1f;
        if (timeText is not null)
            timeText.Text = "已模拟 " + OfflineProgress.Hours(catchUp.SimulatedSeconds) + " / " + OfflineProgress.Hours(total);
    }

    public void Hide() => Owner.SetActive(false);
}
