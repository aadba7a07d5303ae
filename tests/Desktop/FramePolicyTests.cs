using Desktop.Window;

namespace Tests.Desktop;

public class FramePolicyTests
{
    /// <summary>Frames drawn out of 120 at 60 fps (two seconds), with input at the given frames.</summary>
    private static int Drawn(bool paused, bool hidden, params int[] inputAt)
    {
        var policy = new FramePolicy();
        int drawn = 0;
        for (int f = 0; f < 120; f++)
            if (policy.ShouldDraw(f / 60.0, hidden, paused, inputAt.Contains(f))) drawn++;
        return drawn;
    }

    [Fact]
    public void A_paused_window_redraws_after_input_and_once_a_second_otherwise()
    {
        Assert.Equal(120, Drawn(paused: false, hidden: false));
        Assert.Equal(0, Drawn(paused: false, hidden: true));

        int idle = Drawn(paused: true, hidden: false);
        Assert.InRange(idle, FramePolicy.SettleFrames, FramePolicy.SettleFrames + 2); // the settling frames, then one a second

        int afterInput = Drawn(paused: true, hidden: false, 30, 90);
        Assert.InRange(afterInput, idle + FramePolicy.SettleFrames, idle + 2 * FramePolicy.SettleFrames);
    }
}
