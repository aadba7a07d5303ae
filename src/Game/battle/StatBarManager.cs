using Game.Core;
using Platform.Scene;

namespace Game.Battle;

/// <summary>A fixed pool of 50 enemy health bars, made at creation; a bar whose own flag is off is free.</summary>
public sealed class StatBarManager : Singleton<StatBarManager>
{
    public const int PoolSize = 50;

    public GameObject? statBarRoot;
    public Template? statBarPre;
    private readonly List<GameObject> statBars = [];

    protected override void OnCreate()
    {
        if (statBarRoot is null || statBarPre is null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            GameObject bar = statBarPre.Instantiate(statBarRoot);
            bar.SetActive(false);
            statBars.Add(bar);
        }
    }

    /// <summary>Activates the first free bar and returns it; null when all are taken.</summary>
    public GameObject? GetAvailableStatBar()
    {
        foreach (GameObject bar in statBars)
        {
            if (bar.ActiveSelf) continue;
            bar.SetActive(true);
            return bar;
        }
        return null;
    }

    public void ReturnStatBar(GameObject _statBarTrans) => _statBarTrans.SetActive(false);
}
