using System.Numerics;
using Game.Audio;
using Game.Data;
using Game.Economy;
using Game.Effects;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

public sealed partial class GameManager
{
    /// <summary>The tower kind whose hits slow.</summary>
    public const int SlowingTowerId = 2;

    public const float SlowStrength = 0.3f, SlowSeconds = 2f;

    /// <summary>Scale change of the battle's damage numbers.</summary>
    public const float DamageNumberScale = 1.2f;

    private readonly List<EnemyControl> blastVictims = [];

    /// <summary>The nearest enemy strictly within <paramref name="_maxDistance"/>; of equally near ones the earliest spawned.</summary>
    public EnemyControl? GetTarget(Vector3 _towerPosition, float _maxDistance)
    {
        float best = _maxDistance;
        EnemyControl? found = null;
        for (int i = 0; i < enemyControls.Count; i++)
        {
            EnemyControl enemy = enemyControls[i];
            float d = Vector3.Distance(enemy.Owner.Position, _towerPosition);
            if (d < best)
            {
                found = enemy;
                best = d;
            }
        }
        return found;
    }

    /// <summary>
    /// <see cref="GetTarget"/> for the towers' step: the same choice, from the enemies' positions read
    /// once per step instead of once per tower. Most enemies are out of range: their squared distance,
    /// taken for many at once, rules them out, and only the rest are measured as <see cref="GetTarget"/> does.
    /// </summary>
    internal EnemyControl? GetTargetThisStep(Vector3 _towerPosition, float _maxDistance)
    {
        float best = _maxDistance;
        int found = -1;
        ReadOnlySpan<Vector3> positions = StepPositions();
        // Beyond this squared distance an enemy is out of range whatever the rounding (a margin of 1e-5).
        var bound = new Vector<float>(_maxDistance * _maxDistance * (1f + 1e-5f));
        Vector<float> tx = new(_towerPosition.X), ty = new(_towerPosition.Y), tz = new(_towerPosition.Z);
        int lanes = Vector<float>.Count;
        for (int start = 0; start < positions.Length; start += lanes)
        {
            Vector<float> dx = new Vector<float>(stepX, start) - tx, dy = new Vector<float>(stepY, start) - ty, dz = new Vector<float>(stepZ, start) - tz;
            Vector<int> near = Vector.LessThanOrEqual(dx * dx + dy * dy + dz * dz, bound);
            if (Vector.EqualsAll(near, Vector<int>.Zero)) continue;
            int end = Math.Min(start + lanes, positions.Length);
            for (int i = start; i < end; i++)
            {
                if (near[i - start] == 0) continue;
                float d = Vector3.Distance(positions[i], _towerPosition);
                if (d < best)
                {
                    found = i;
                    best = d;
                }
            }
        }
        return found < 0 ? null : enemyControls[found];
    }

    // Every enemy's StepPosition in list order, taken at the first search of a step and kept while no
    // enemy comes, goes or is moved in the step's pass; also by coordinate, padded far away to whole vectors.
    private Vector3[] stepPositions = new Vector3[32];
    private float[] stepX = [], stepY = [], stepZ = [];
    private List<EnemyControl>? stepPositionsOf;
    private long stepPositionsStep = -1;
    private int stepPositionsChanges = -1;
    private int stepPositionsCount;
    private int enemyChanges;

    /// <summary>An enemy came, went or was moved during the step's pass: the positions read for it are stale.</summary>
    internal void EnemiesChanged() => enemyChanges++;

    private ReadOnlySpan<Vector3> StepPositions()
    {
        List<EnemyControl> enemies = enemyControls;
        long step = Clock.StepCount;
        int count = enemies.Count;
        if (step != stepPositionsStep || enemies != stepPositionsOf || enemyChanges != stepPositionsChanges || count != stepPositionsCount)
        {
            if (stepPositions.Length < count) stepPositions = new Vector3[Math.Max(count, stepPositions.Length * 2)];
            int lanes = Vector<float>.Count, padded = (count + lanes - 1) / lanes * lanes;
            if (stepX.Length < padded)
            {
                int size = Math.Max(padded, stepPositions.Length / lanes * lanes + lanes);
                stepX = new float[size];
                stepY = new float[size];
                stepZ = new float[size];
            }
            for (int i = 0; i < count; i++)
            {
                Vector3 p = stepPositions[i] = enemies[i].PositionInStep(step);
                stepX[i] = p.X;
                stepY[i] = p.Y;
                stepZ[i] = p.Z;
            }
            for (int i = count; i < padded; i++) stepX[i] = stepY[i] = stepZ[i] = float.PositiveInfinity;
            stepPositionsStep = step;
            stepPositionsOf = enemies;
            stepPositionsChanges = enemyChanges;
            stepPositionsCount = count;
        }
        return stepPositions.AsSpan(0, count);
    }

    /// <summary>Fires the tower's bullet at the enemy.</summary>
    public void ConductAttack(TowerControl _towerControl, EnemyControl _enemyControl)
    {
        BulletControl bullet = bullets![_towerControl.towerId].Instantiate(bulletTransform!).GetComponent<BulletControl>()!;
        bullet.Initialize(GetBulletInstance(_towerControl.towerInstance!, _enemyControl.Owner));
        Vector3 from = _towerControl.Owner.Position;
        bullet.Owner.Position = from;
        sounds.Shot(_towerControl.towerId, from);
    }

    /// <summary>The damage step on the enemy at position <paramref name="_enemyId"/> of <see cref="enemyControls"/>.</summary>
    public void CauseDamage(int _enemyId, Tower.Instance _towerInstance)
    {
        EnemyControl e = enemyControls[_enemyId];
        if (e.destroying || e.enemyInstance is null) return;
        float[] enemy = e.enemyInstance.attribute.values, tower = _towerInstance.attribute.values;
        float remainingDefence = MathF.Max(enemy[1] - tower[1], 0f);
        if (_towerInstance.basic.id == SlowingTowerId) e.GetDebuff("Slow", [SlowStrength], SlowSeconds);
        float damage = MathF.Max(tower[0] - remainingDefence, 0f);
        counters.Hit(_towerInstance.basic.id, damage, MathF.Min(damage, e.enemyInstance.currentHealth));
        ShowDamage(_towerInstance.basic.id, damage, DamageNumberScale, e.Owner.Position);
        if (damage >= e.enemyInstance.currentHealth)
        {
            e.destroying = true;
            counters.Kill(_towerInstance.basic.id);
            sounds.PlayAt(GameCues.Kill, e.Owner.Position);
            if (ShowsEffects) BattleEffects.Of(Engine).Kill(e.Owner.Position);
            GetDrop(e.enemyInstance, _towerInstance);
            DestroyEnemy(e);
        }
        else
        {
            e.enemyInstance.currentHealth -= damage;
        }
    }

    /// <summary>The damage step on an enemy given by object; one no longer in the list takes none.</summary>
    public void CauseDamage(EnemyControl _enemyControl, Tower.Instance _towerInstance)
    {
        int index = enemyControls.IndexOf(_enemyControl);
        if (index >= 0) CauseDamage(index, _towerInstance);
    }

    /// <summary>Damages every enemy within <paramref name="_explodeRange"/> of the blast (inclusive), the set fixed when it begins.</summary>
    public void CauseExplodeDamage(Vector3 _explodePosition, Tower.Instance _towerInstance, float _explodeRange)
    {
        sounds.PlayAt(GameCues.Explosion, _explodePosition);
        if (ShowsEffects) BattleEffects.Of(Engine).Explosion(_explodePosition, _explodeRange);
        blastVictims.Clear();
        for (int i = 0; i < enemyControls.Count; i++)
            if (Vector3.Distance(enemyControls[i].Owner.Position, _explodePosition) <= _explodeRange) blastVictims.Add(enemyControls[i]);
        for (int i = 0; i < blastVictims.Count; i++) CauseDamage(blastVictims[i], _towerInstance);
        blastVictims.Clear();
    }

    /// <summary>A floating damage number in preset <paramref name="_type"/> + 1, 0 to 160 pixels above where <paramref name="worldPoint"/> shows.</summary>
    private void ShowDamage(int _type, float _value, float _scaleChange, Vector3 worldPoint)
    {
        if (damageNumberTemplate is null) return;
        float rise = Engine.Random.Range(0f, 2f) * RandomFix; // drawn unseen too, so the game's random sequence is the same
        if (!ShowsEffects) return;
        GameObject number = damageNumberTemplate.Instantiate(hud.DamageNumbers.Owner);
        if (number.GetComponent<ScreenAnchor>() is ScreenAnchor anchor) anchor.Pin(mainCamera!, worldPoint, new Vector2(0, rise));
        else if (number.GetComponent<RectTransform>() is RectTransform rect)
        {
            Vector3 position = mainCamera!.WorldToScreen(worldPoint);
            rect.SetScreenPosition(new Vector2(position.X, position.Y + rise));
        }
        number.GetComponent<TweeningControl>()?.BiggerAndSmaller(_scaleChange * 1.1f, 0.9f / _scaleChange);
        if (number.GetComponentInChildren<Label>(includeInactive: true) is Label label)
        {
            label.Text = ResourceManager.ConvertFloatToString(_value, 0);
            if (colorGradients is not null && _type + 1 < colorGradients.Count) label.Gradient = colorGradients[_type + 1];
        }
    }

    /// <summary>The three drops of a kill, each raised by its total buff: player experience, the killing kind's tower experience, money.</summary>
    private void GetDrop(Enemy.Instance _enemyInstance, Tower.Instance _towerInstance)
    {
        ResourceManager? resources = ResourceManager.instance;
        if (resources is null) return;
        int level = _enemyInstance.level;
        resources.GetResource("PlayerExp", null, [ResourceManager.ApplyBuff(level, BuffKind.PlayerExpDrop)]);
        resources.GetResource("TowerExp", [_towerInstance.basic.id], [ResourceManager.ApplyBuff(level, BuffKind.TowerExpDrop)]);
        resources.GetResource("Money", null, [ResourceManager.ApplyBuff(2 * level, BuffKind.MoneyDrop)]);
    }

    /// <summary>Removes the enemy at position <paramref name="_enemyId"/>, counts it and runs the success test.</summary>
    public void DestroyEnemy(int _enemyId)
    {
        enemyControls[_enemyId].DoDestroy();
        enemyControls.RemoveAt(_enemyId);
        EnemiesChanged();
        currentlKillEnemy += 1;
        CheckLevelEnd();
    }

    public void DestroyEnemy(EnemyControl _enemyControl)
    {
        int index = enemyControls.IndexOf(_enemyControl);
        if (index >= 0) DestroyEnemy(index);
    }
}
