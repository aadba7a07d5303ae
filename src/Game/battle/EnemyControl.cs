using System.Numerics;
using Game.Core;
using Game.Data;
using Game.Effects;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scene;
using Platform.Widgets;

namespace Game.Battle;

/// <summary>
/// One enemy: walks the waypoint chain at its speed (slowed while a slow is on it), ends the level in
/// failure at the last waypoint, and keeps its health bar under itself.
/// </summary>
public sealed class EnemyControl : Behaviour
{
    /// <summary>Within this distance of its waypoint an enemy takes the next one.</summary>
    public const float ArrivalRadius = 0.1f;

    public const int SlowDebuff = 0;

    public static readonly Color SlowTint = new(128, 0, 179);

    public Camera? mainCamera;
    public Enemy.Instance? enemyInstance;
    public int targetTransformId;
    public GameObject? targetTransform;
    public GameObject? modelTransform;
    public GameObject? statBarTransform;
    public Slider? statBarSlider;
    public List<Vector3> statBarFixes = [];
    public Body? myRigidbody;
    public ModelTint? skinnedMeshRenderer;
    public Debuff debuff = new();
    public bool isInitialized;
    public bool destroying;

    private RectTransform? statBarRect;
    private GameManager? manager;
    private float bobPhase;
    private Vector3 targetPosition;
    private long positionStep = -1;
    private Vector3 stepPosition;

    /// <summary>
    /// The world position during this step's behaviour pass, read from the scene once per step (bodies
    /// move after the pass, so it holds for every behaviour that asks during it).
    /// </summary>
    internal Vector3 StepPosition => PositionInStep(Clock.StepCount);

    /// <summary><see cref="StepPosition"/> for a caller that read the step count once for many enemies.</summary>
    internal Vector3 PositionInStep(long step)
    {
        if (step != positionStep)
        {
            positionStep = step;
            stepPosition = Owner.Position;
        }
        return stepPosition;
    }

    public void Initialize(Enemy.Instance _enemyInstance)
    {
        debuff = new Debuff();
        enemyInstance = _enemyInstance;
        manager = GameManager.instance;
        myRigidbody = Owner.GetComponent<Body>();
        skinnedMeshRenderer = Owner.GetComponentInChildren<ModelTint>(includeInactive: true);
        mainCamera = GameData.mainCamera;
        statBarFixes = GameData.statBarFixes;
        modelTransform = Owner.ChildCount > 0 ? Owner.GetChild(0) : null;
        statBarTransform = StatBarManager.instance?.GetAvailableStatBar();
        statBarSlider = statBarTransform?.GetComponent<Slider>();
        statBarRect = statBarTransform?.GetComponent<RectTransform>();
        RefreshStatBar(Owner.Position);
        debuff.debuffDetails[SlowDebuff].floatParameters.Add(0f);
        bobPhase = WalkBob.PhaseFor(Clock.StepCount);
        isInitialized = true;
    }

    /// <summary>The battle's manager, kept from the spawn (looking it up is costly in a step); looked up again if it has gone.</summary>
    private GameManager? Manager => manager is { Exists: true } ? manager : manager = GameManager.instance;

    /// <summary>The slow's strength now: the fraction of speed taken away.</summary>
    public float SlowStrength
    {
        get
        {
            List<float> p = debuff.debuffDetails[SlowDebuff].floatParameters;
            return p.Count > 0 ? p[0] : 0f;
        }
    }

    protected override void OnFixedStep()
    {
        if (!isInitialized || destroying) return;
        RefreshDebuff();
        // Read fresh: whatever moved the enemy earlier in this pass (a spawn, a test) counts from here on.
        Vector3 position = Owner.Position;
        long step = Clock.StepCount;
        if (positionStep == step && position != stepPosition) Manager?.EnemiesChanged();
        stepPosition = position;
        positionStep = step;
        // Waypoints stand still, so the one being walked to is read once, when it is taken.
        if (targetTransform is null || Vector3.Distance(position, targetPosition) <= ArrivalRadius)
        {
            GameManager manager = Manager!;
            targetTransform = manager.GetNextTransform(targetTransformId);
            targetTransformId += 1;
            if (targetTransform is null)
            {
                manager.LevelEnd(GameManager.Fail);
                return;
            }
            targetPosition = targetTransform.Position;
            Vector3 offset = targetPosition - position;
            Vector3 direction = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : Vector3.Zero;
            if (modelTransform is not null && direction != Vector3.Zero) Facing.Turn(modelTransform, direction);
            if (myRigidbody is not null) myRigidbody.Velocity = direction * enemyInstance!.attribute.values[2] * (1f - SlowStrength);
        }
        RefreshStatBar(position);
        if (modelTransform is not null && Manager is not { ShowsEffects: false }) WalkBob.Apply(modelTransform, bobPhase, Clock.TimeAsDouble);
    }

    /// <summary>Applies a debuff; only "Slow" is known. A weaker slow never replaces a stronger one; an equal one renews it.</summary>
    public void GetDebuff(string _type, List<float> _floatParameters, float _lastTime)
    {
        if (_type != "Slow") return;
        Debuff.DebuffDetail slow = debuff.debuffDetails[SlowDebuff];
        float current = slow.floatParameters.Count > 0 ? slow.floatParameters[0] : 0f;
        float incoming = _floatParameters.Count > 0 ? _floatParameters[0] : 0f;
        if (current > incoming) return;
        slow.floatParameters = _floatParameters;
        slow.endTime = GameTime + _lastTime;
    }

    /// <summary>Direct damage: true (and marked as dying, health unchanged) when it kills.</summary>
    public bool CauseDamage(float _value)
    {
        if (enemyInstance is null) return false;
        if (_value >= enemyInstance.currentHealth)
        {
            destroying = true;
            return true;
        }
        enemyInstance.currentHealth -= _value;
        return false;
    }

    /// <summary>Removes the enemy's object and gives its health bar back.</summary>
    public void DoDestroy()
    {
        destroying = true;
        Owner.SetActive(false);
        Owner.Destroy();
        if (statBarTransform is not null) StatBarManager.instance?.ReturnStatBar(statBarTransform);
        statBarTransform = null;
    }

    private void RefreshDebuff()
    {
        float now = GameTime;
        bool seen = !Engine.StepsUnseen; // the tint is only looked at; the next step seen sets it
        for (int i = 0; i < debuff.debuffDetails.Length; i++)
        {
            Debuff.DebuffDetail d = debuff.debuffDetails[i];
            bool lapsed = d.endTime < now;
            if (lapsed) d.ClearParameters();
            if (i == SlowDebuff && seen && skinnedMeshRenderer is not null) skinnedMeshRenderer.Color = lapsed ? Color.White : SlowTint;
        }
    }

    private void RefreshStatBar(Vector3 position)
    {
        if (statBarRect is null || mainCamera is null || enemyInstance is null) return;
        if (Manager is { ShowsEffects: false }) return; // unseen; the next step seen places it
        Vector3 s = mainCamera.WorldToScreen(position);
        Vector3 f0 = statBarFixes[0], f1 = statBarFixes[1];
        statBarRect.SetScreenPosition(new Vector2(s.X + f0.X + f1.X * s.Y, s.Y + f0.Y + f1.Y * s.Y));
        if (statBarSlider is not null) statBarSlider.Value = enemyInstance.currentHealth / enemyInstance.attribute.values[0];
    }
}
