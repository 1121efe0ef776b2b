using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Game.Player;

/// <summary>
/// The fighter's combat layer over its controller: weapon state and gun with their buttons and models, the enemies in
/// sight and the turn toward the nearest, the three-swing sword combo and its hitting window, the firing pose, the
/// finisher alert and the blocked-area notice. Buttons and animation events call the public operations by name.
/// </summary>
public sealed partial class PlayerScript : Behaviour
{
    public enum WeaponState
    {
        None = 0,
        Melee = 1,
    }

    [OptionalInContent] public FighterController vtdc = null!;
    public PlayerWeaponScript player_weapon = null!;
    public SpecialAttackZoneScript saz = null!;
    public bool isGunEquipped = false;
    public bool isFiring = false;
    public bool meleeHitting = false;
    public bool isAttacking = false;
    public SceneObject Attack_Button = null!;
    public SceneObject SpecialAttack_Button = null!;
    public SceneObject CrouchButton = null!;
    public SceneObject FireButton = null!;
    public SceneObject MeleeButton1 = null!;
    public SceneObject MeleeButton2 = null!;
    public SceneObject MeleeButton3 = null!;
    public SceneObject GunMesh = null!;
    public SceneObject MeleeWeaponMesh = null!;
    /// <summary>The blade-throw button; hidden while the gun is drawn. Optional.</summary>
    [OptionalInContent] public SceneObject? ThrowButton;
    public AudioClip[] meleeAttackAudios = [];
    public List<SceneObject> enemiesInSight = new();
    public float closestDistance = 100f;
    public SceneObject? currentFireTarget;
    public WeaponState weaponState = WeaponState.None;
    private Animator animator = null!;

    private AudioSource? _audio;
    private readonly List<SceneObject> _scan = new();

    private void Awake()
    {
        vtdc = GetComponent<FighterController>()!;
        _audio = GetComponent<AudioSource>();
        animator = GetComponent<Animator>()!;
    }

    private void Update()
    {
        SyncAimPose();
        LightFinishButton();
    }

    /// <summary>Turns the fighter toward the nearest living enemy in sight (nearer than 100), else toward the last one chosen.</summary>
    public void CheckDistance()
    {
        // A copy, since dead entries leave the list during the walk.
        _scan.Clear();
        _scan.AddRange(enemiesInSight);
        var own = Transform.Position;
        for (int i = 0; i < _scan.Count; i++)
        {
            var enemy = _scan[i];
            if (enemy.GetComponent<Enemies.EnemyAI>()!.isDead)
            {
                enemiesInSight.Remove(enemy);
                continue;
            }
            float d = Vector3.Distance(enemy.Transform.Position, own);
            if (d < closestDistance)
            {
                closestDistance = d;
                currentFireTarget = enemy;
            }
        }
        _scan.Clear();
        if (currentFireTarget.Exists())
        {
            var at = currentFireTarget!.Transform.Position;
            FaceFlat(new Vector3(at.X, own.Y, at.Z));
        }
        closestDistance = 100f;
    }

    // Turns about the vertical axis only: a target on another floor never tilts the fighter.
    private void FaceFlat(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to));
    }
}
