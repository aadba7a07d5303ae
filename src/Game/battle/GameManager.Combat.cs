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
    /// once per step instead of once per tower.
    /// </summary>
    internal EnemyControl? GetTargetThisStep(Vector3 _towerPosition, float _maxDistance)
    {
        float best = _maxDistance;
        EnemyControl? found = null;
        for (int i = 0; i < enemyControls.Count; i++)
        {
            EnemyControl enemy = enemyControls[i];
            float d = Vector3.Distance(enemy.StepPosition, _towerPosition);
            if (d < best)
            {
                found = enemy;
                best = d;
            }
        }
        return found;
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
        ShowDamage(_towerInstance.basic.id, damage, mainCamera!.WorldToScreen(e.Owner.Position), DamageNumberScale, e.Owner.Position);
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

    /// <summary>A floating damage number in preset <paramref name="_type"/> + 1, 0 to 160 pixels above <paramref name="position"/>.</summary>
    private void ShowDamage(int _type, float _value, Vector3 position, float _scaleChange, Vector3 worldPoint)
    {
        if (damageNumberTemplate is null) return;
        float rise = Engine.Random.Range(0f, 2f) * RandomFix; // drawn unseen too, so the game's random sequence is the same
        if (!ShowsEffects) return;
        GameObject number = damageNumberTemplate.Instantiate(hud.DamageNumbers.Owner);
        if (number.GetComponent<ScreenAnchor>() is ScreenAnchor anchor) anchor.Pin(mainCamera!, worldPoint, new Vector2(0, rise));
        else number.GetComponent<RectTransform>()?.SetScreenPosition(new Vector2(position.X, position.Y + rise));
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
        currentlKillEnemy += 1;
        CheckLevelEnd();
    }

    public void DestroyEnemy(EnemyControl _enemyControl)
    {
        int index = enemyControls.IndexOf(_enemyControl);
        if (index >= 0) DestroyEnemy(index);
    }
}
