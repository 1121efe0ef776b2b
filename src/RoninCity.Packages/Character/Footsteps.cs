using System.Numerics;
using RoninCity.Engine;

namespace RoninCity.Packages.Character;

/// <summary>
/// Footfalls: a "footstep" sound each time the character's feet have carried it one step further along the ground
/// (longer steps when running), louder the faster it goes. Silent while standing, airborne or dead.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public string clipName = "footstep";
    /// <summary>Step length at a walk and at a run (metres); the walk and run clips plant a foot this often.</summary>
    public float walkStep = 0.72f;
    public float runStep = 1.05f;
    /// <summary>Speed (m/s) taken as a run.</summary>
    public float runSpeed = 4f;
    public float volume = 0.55f;

    private AudioSource? _audio;
    private AudioClip? _clip;
    private Animator? _anim;
    private int _dead = -1;
    private Vector3 _last;
    private float _travelled;

    private void Start()
    {
        _audio = GetComponent<AudioSource>();
        _anim = GetComponent<Animator>();
        if (_anim != null) _dead = _anim.GetParameterIndex("Dead");
        _clip = Runtime.Audio.Clip(clipName);
        _last = Transform.Position;
    }

    private void Update()
    {
        var p = Transform.Position;
        var d = new Vector2(p.X - _last.X, p.Z - _last.Z);
        bool grounded = MathF.Abs(p.Y - _last.Y) < 0.05f;
        _last = p;
        float dt = Time.DeltaTime;
        if (_audio == null || dt <= 0f || !grounded || (_dead >= 0 && _anim!.GetBool("Dead"))) return;
        float step = d.Length();
        if (step > 1f) return;   // a teleport, not a step
        float speed = step / dt;
        if (speed < 0.4f)
        {
            _travelled = 0f;
            return;
        }
        _travelled += step;
        float length = speed >= runSpeed ? runStep : walkStep;
        if (_travelled < length) return;
        _travelled -= length;
        _audio.PlayOneShot(_clip, volume * MathX.Clamp01(0.4f + speed / (runSpeed * 1.5f)));
    }
}
