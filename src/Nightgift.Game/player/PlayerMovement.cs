using Nightgift.Engine.Resources;
using System.Globalization;
using System.Numerics;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Platform;
using Nightgift.Game.Shell;

namespace Nightgift.Game.Player;

/// <summary>
/// The player's body: each frame it turns and places the camera from the two look angles, reads the
/// joystick into a walking velocity and plays footsteps; each physics step it hands the body that
/// velocity. Cutscenes and conversations switch it through the look and movement locks. It keeps the
/// last point he stood on: a body that drops well below the lowest floor he has stood on has gone
/// through a hole in the scene, and is put back there, so a fault of content never ends a story.
/// </summary>
[Instance]
public class PlayerMovement : Behaviour
{
    public static PlayerMovement? instance => InstanceOf<PlayerMovement>();
    internal static readonly string[] FootstepClips =
    {
        "", "Sounds/Footstep/Barefoot1", "Sounds/Footstep/Barefoot2", "Sounds/Footstep/Barefoot3",
        "Sounds/Footstep/Barefoot4", "Sounds/Footstep/Barefoot5",
    };

    [Required] public Transform? cam;
    [Required] public Rigidbody? rb;
    [Required] public AudioSource? source;
    public float camOffset;
    public bool footstep = true;
    public bool lockCam;
    public bool lockMovement;
    public float mouseSpeed;
    public float mouseX;
    public float mouseY;
    public float walkSpeed;
    public float currentWalkSpeed;
    public bool sprint;
    public Vector3 walkAxis;
    public int lastFootstep;
    public float footstepCount;
    /// <summary>How far under the lowest floor he has stood on a body may drop before it is put back.</summary>
    public float fallDepth = 3f;
    public Vector3 lastGround;

    private float _floor = float.NaN;
    private Collider? _self;

    private readonly Random _random = new();

    public bool LockCam
    {
        set
        {
            lockCam = value;
            if (!value) return;
            sprint = false;
            currentWalkSpeed = walkSpeed;
        }
    }

    public bool LockMovement
    {
        set
        {
            lockMovement = value;
            if (!value) return;
            rb!.velocity = Vector3.Zero;
            sprint = false;
            currentWalkSpeed = walkSpeed;
        }
    }

    internal bool Sprint
    {
        set
        {
            sprint = value;
            currentWalkSpeed = value ? walkSpeed * 1.5f : walkSpeed;
        }
    }

    private GameSettings? _settings;

    protected override void Awake() => _settings = GameSettings.Of(engine);

    // The look follows the sensitivity setting whoever changes it: the options' keys, slider or a second menu.
    protected override void OnEnable() => _settings!.Changed += OnSettingChanged;
    protected override void OnDisable() => _settings!.Changed -= OnSettingChanged;

    private void OnSettingChanged(string key)
    {
        if (key == SettingKeys.Sensitivity) mouseSpeed = _settings!.Sensitivity;
        else if (key == SettingKeys.FieldOfView) ApplyFieldOfView();
    }

    private void ApplyFieldOfView()
    {
        if (cam?.gameObject.GetComponent<Nightgift.Engine.Rendering.Camera>() is { } c) c.fieldOfView = _settings!.FieldOfView;
    }

    protected override void Start()
    {
        currentWalkSpeed = walkSpeed;
        mouseSpeed = _settings!.Sensitivity;
        ApplyFieldOfView();
        lastGround = rb!.transform.position;
        _floor = lastGround.Y;
        _self = rb.gameObject.GetComponent<Collider>();
    }

    protected override void Update()
    {
        if (engine.Time.timeScale == 0f) return;
        footstepCount += engine.Time.deltaTime;
        if (!lockCam) Look();
        if (lockMovement) return;
        GetMovementAxis();
        if (footstep) FootstepSound();
    }

    protected override void FixedUpdate()
    {
        if (engine.Time.timeScale <= 0f) return;
        if (!lockMovement) Move();
        else Hold();
        KeepGround();
    }

    /// <summary>Notes where he stands on something solid; puts him back there when he has fallen through the world.</summary>
    internal void KeepGround()
    {
        var body = rb!.transform;
        var feet = body.position;
        if (OnGround(feet))
        {
            // A cutscene that places the body each frame never lets him settle on the floor: without this the
            // pull of gravity would pile up into a speed that drives him through it once the cutscene lets go.
            var v = rb.velocity;
            if (v.Y < 0f) rb.velocity = new Vector3(v.X, 0f, v.Z);
            // A place to be put back is one with floor all round, not the edge he walked off.
            if (Firm(feet)) lastGround = feet;
            if (!(feet.Y >= _floor)) _floor = feet.Y;
            return;
        }
        if (feet.Y >= _floor - fallDepth) return;
        engine.Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"The player fell through the floor of {engine.Scenes.ActiveSceneName} at ({feet.X:0.00}, {feet.Y:0.00}, {feet.Z:0.00}); put back at ({lastGround.X:0.00}, {lastGround.Y:0.00}, {lastGround.Z:0.00})."));
        body.position = lastGround;
        rb.velocity = Vector3.Zero;
    }

    private bool Firm(Vector3 feet) =>
        OnGround(feet + new Vector3(Rim, 0f, 0f)) && OnGround(feet - new Vector3(Rim, 0f, 0f)) &&
        OnGround(feet + new Vector3(0f, 0f, Rim)) && OnGround(feet - new Vector3(0f, 0f, Rim));

    // A little wider than the body, whose capsule has a radius of 0.3.
    private const float Rim = 0.4f;

    // A short ray down from just above the feet, through his own capsule.
    private bool OnGround(Vector3 feet)
    {
        var origin = feet + new Vector3(0f, 0.2f, 0f);
        var length = 0.35f;
        for (var tries = 0; tries < 3; tries++)
        {
            if (!engine.Physics.Raycast(origin, -Vector3.UnitY, out var hit, length)) return false;
            if (hit.collider != _self) return true;
            var skip = hit.distance + 0.02f;
            origin.Y -= skip;
            length -= skip;
            if (length <= 0f) return false;
        }
        return false;
    }

    internal void Look()
    {
        cam!.rotation = MathX.Euler(mouseX, mouseY, 0f);
        var body = rb!.transform;
        body.rotation = MathX.Euler(0f, mouseY, 0f);
        cam.position = body.position + new Vector3(0f, camOffset, 0f);
    }

    internal void GetMovementAxis()
    {
        var f = cam!.forward;
        var r = cam.right;
        var stick = MovementManager.Instance!.joystick!;
        var v = stick.Vertical;
        var h = stick.Horizontal;
        // The camera's forward without its vertical part (not renormalised), plus its right.
        var w = new Vector3(f.X * v + r.X * h, r.Y * h, f.Z * v + r.Z * h);
        var length = w.Length();
        w = length > 0.00001f ? w / length : Vector3.Zero;
        walkAxis = w * currentWalkSpeed;
        if (engine.Input.GetKeyDown(Key.LeftShift)) Sprint = true;
        else if (engine.Input.GetKeyUp(Key.LeftShift)) Sprint = false;
    }

    internal void FootstepSound()
    {
        if (rb!.velocity.Length() <= 1.0f) return;
        if (footstepCount < (sprint ? 0.35f : 0.5f)) return;
        footstepCount = 0f;
        int n;
        do n = _random.Next(1, 6);
        while (n == lastFootstep);
        lastFootstep = n;
        source!.clip = engine.Resources.Load<AudioClip>(FootstepClips[n]);
        source.Play();
    }

    // Locked, he does not walk: a sideways speed is a shove, from furniture a cutscene has slid his body
    // through. Kept, it carried him off through the walls the moment the cutscene stopped placing him.
    private void Hold()
    {
        var v = rb!.velocity;
        if (v.X != 0f || v.Z != 0f) rb.velocity = new Vector3(0f, v.Y, 0f);
    }

    internal void Move()
    {
        var dt = engine.Time.fixedDeltaTime;
        var v = rb!.velocity;
        rb.velocity = new Vector3(walkAxis.X * dt, v.Y, walkAxis.Z * dt);
    }

    public void UpdatePosAndAngle(Vector3 pos, Vector3 angle)
    {
        rb!.transform.position = pos;
        var pitch = angle.X;
        if (MathF.Abs(pitch) >= 85f) pitch -= 360f;
        mouseX = pitch;
        mouseY = angle.Y;
        cam!.rotation = MathX.Euler(pitch, angle.Y, 0f);
    }

    public void GetCameraAxis(float AxisX, float AxisY)
    {
        mouseX = -AxisY;
        mouseY = -AxisX;
    }

    public void SetSpeed(float speed, float sen)
    {
        walkSpeed = speed;
        currentWalkSpeed = speed;
        mouseSpeed = sen;
    }

    public void SetMouseSen(float sen) => mouseSpeed = sen;
}
