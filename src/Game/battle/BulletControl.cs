using System.Numerics;
using Game.Data;
using Platform.Physics;
using Platform.Scene;

namespace Game.Battle;

/// <summary>
/// One shot: homes on its target and damages it on contact (or explodes there); once the target is
/// gone it coasts to the last known position. It removes itself after <see cref="LifeTime"/> seconds.
/// </summary>
public sealed class BulletControl : Behaviour
{
    public const float LifeTime = 5f;

    /// <summary>A coasting bullet this near the last known position is spent.</summary>
    public const float ArrivalRadius = 0.2f;

    public Bullet.Instance? bulletInstance;
    public EnemyControl? enemyControl;
    public GameObject? modelTransform;
    public Body? myRigidbody;
    public Vector3 TargetPosition;
    public bool isInitialized;
    public bool destroying;
    public bool targetDie;

    private GameManager? manager;

    /// <summary>The battle's manager, kept from the shot; looked up again if it has gone.</summary>
    private GameManager? Manager => manager is { Exists: true } ? manager : manager = GameManager.instance;

    public void Initialize(Bullet.Instance _bulletInstance)
    {
        bulletInstance = _bulletInstance;
        manager = GameManager.instance;
        modelTransform = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        myRigidbody = Owner.GetComponent<Body>();
        Owner.Destroy(LifeTime);
        isInitialized = true;
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || destroying || bulletInstance is null) return;
        GameObject? target = bulletInstance.targetTransform;
        Vector3 p = Owner.Position;
        if (target is null || target.IsDestroyed || target.IsDestroying)
        {
            targetDie = true;
            if (Vector3.Distance(TargetPosition, p) <= ArrivalRadius)
            {
                if (bulletInstance.basic.canExplode)
                    Manager!.CauseExplodeDamage(p, bulletInstance.towerInstance, bulletInstance.basic.explodeRange);
                DoDestroy();
            }
            return;
        }
        TargetPosition = target.Position;
        float dx = TargetPosition.X - p.X, dz = TargetPosition.Z - p.Z;
        if (modelTransform is not null && Manager is not { ShowsEffects: false }) modelTransform.LocalRotation = Heading(dx, dz);
        Vector3 offset = TargetPosition - p;
        if (myRigidbody is not null)
            myRigidbody.Velocity = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) * bulletInstance.basic.moveSpeed : Vector3.Zero;
    }

    /// <summary>
    /// The turn about the vertical axis that faces the flight direction (dx, dz). Straight along the
    /// depth axis (dx = 0) the bullet faces its target instead of taking the arctangent of a division by zero.
    /// </summary>
    public static Quaternion Heading(float dx, float dz)
    {
        float angle;
        if (dx == 0f) angle = dz < 0f ? -90f : 90f;
        else
        {
            angle = MathF.Atan(dz / dx) / 3.1415f * 180f;
            if (dx < 0f) angle += 180f;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, (90f - angle) * (MathF.PI / 180f));
    }

    protected override void OnTriggerEnter(Collider other) => DoTrigger(other);

    protected override void OnTriggerStay(Collider other) => DoTrigger(other);

    private void DoTrigger(Collider co)
    {
        if (bulletInstance is null || destroying || co.Owner != bulletInstance.targetTransform) return;
        GameManager manager = Manager!;
        if (bulletInstance.basic.canExplode)
            manager.CauseExplodeDamage(co.Owner.Position, bulletInstance.towerInstance, bulletInstance.basic.explodeRange);
        else if (co.Owner.GetComponent<EnemyControl>() is EnemyControl enemy)
            manager.CauseDamage(enemy, bulletInstance.towerInstance);
        DoDestroy();
    }

    private void DoDestroy()
    {
        destroying = true;
        Owner.SetActive(false);
        Owner.Destroy();
    }
}
