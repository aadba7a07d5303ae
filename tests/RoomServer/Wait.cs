namespace Tests.Rooms;

internal static class Wait
{
    /// <summary>Polls until <paramref name="condition"/> holds; fails the test after <paramref name="seconds"/>, with <paramref name="detail"/> if given.</summary>
    public static async Task Until(Func<bool> condition, string what, double seconds = 10, Func<string>? detail = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"timed out after {seconds} s waiting for {what}{(detail is null ? "" : "\n" + detail())}");
            await Task.Delay(10);
        }
    }
}
