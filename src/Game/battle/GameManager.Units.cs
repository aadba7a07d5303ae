using Game.Data;
using Platform.Scene;

namespace Game.Battle;

public sealed partial class GameManager
{
    /// <summary>A fresh enemy instance for level <paramref name="_level"/>: grown per level, with the relief of the lower levels.</summary>
    public Enemy.Instance GetEnemyInstance(Enemy.Basic _basic, int _level)
    {
        var instance = new Enemy.Instance { basic = _basic, level = _level };
        instance.attribute.Copy(_basic.attribute);
        float[] v = instance.attribute.values;
        for (int i = 0; i < Enemy.Attribute.amount; i++) v[i] *= enemyLevelMultiplier[i] * (_level - 1) + 1f;
        if (_level <= 15)
        {
            v[0] /= 1.2f;
            v[1] /= 1.25f;
        }
        if (_level <= 40)
        {
            v[0] /= 1.2f;
            v[1] /= 1.25f;
        }
        if (_level <= 80)
        {
            v[0] /= 1.15f;
            v[1] /= 1.25f;
        }
        instance.currentHealth = v[0];
        return instance;
    }

    /// <summary>A fresh instance of tower kind <paramref name="_id"/> at its saved level.</summary>
    public Tower.Instance GetTowerInstance(int _id) => GetTowerInstance(basicTowers![_id]);

    /// <summary>A fresh tower instance at the kind's saved level; a locked kind (level 0) and level 1 keep the base values.</summary>
    public Tower.Instance GetTowerInstance(Tower.Basic _basic)
    {
        var instance = new Tower.Instance { basic = _basic };
        instance.attribute.Copy(_basic.attribute);
        int l = _basic.towerDataDetail.level;
        if (l == 0) return instance;
        float[] v = instance.attribute.values;
        for (int i = 0; i < Tower.Attribute.amount; i++) v[i] *= towerLevelMultiplier[i] * (l - 1) + 1f;
        return instance;
    }

    /// <summary>A bullet of the firing tower's kind aimed at <paramref name="_targetTransform"/>.</summary>
    public Bullet.Instance GetBulletInstance(Tower.Instance _towerInstance, GameObject _targetTransform) => new()
    {
        basic = basicBullets![_towerInstance.basic.id],
        towerInstance = _towerInstance,
        targetTransform = _targetTransform,
    };
}
