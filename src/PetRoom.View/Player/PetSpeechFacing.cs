using System.Numerics;
using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// Holds a speaking pet still and turned towards the camera: while speech lasts the pet's movement is stopped and
/// it turns smoothly to face the camera, then keeps facing it; when speech ends movement resumes. The lock releases
/// itself after <see cref="SpeechLockFailsafeSeconds"/> if the end of speech never comes.
/// </summary>
public sealed partial class PetSpeechFacing : Behaviour
{
    /// <summary>Longest lock, seconds, before it releases itself.</summary>
    public const float SpeechLockFailsafeSeconds = 120f;

    /// <summary>Shortest turn, seconds.</summary>
    public const float MinTurnDuration = 0.15f;

    /// <summary>Turning speed, degrees per second.</summary>
    public float faceCameraAngularSpeed = 90f;

    /// <summary>Longest turn, seconds.</summary>
    public float faceCameraTurnMaxDuration = 1f;

    private PlayerController? playerController;
    private PlayerMove? playerMove;

    /// <summary>Camera to face; the main camera on first use when not set.</summary>
    public Camera? faceCamera;

    private bool active;
    private float lockStartTime = -1f;
    private PlayerController.ControlState controlStateBeforeSpeech;
    private Quaternion turnStartRotation = Quaternion.Identity;
    private float turnStartTime;
    private float turnDuration;
    private bool turning;

    /// <summary>The speech lock is held.</summary>
    public bool IsActive => active;

    /// <summary>The smooth turn towards the camera is running.</summary>
    internal bool IsTurning => turning;

    /// <summary>Length of the current or last turn, seconds.</summary>
    internal float TurnDuration => turnDuration;

    /// <summary>Takes the lock (again), stops the pet and starts turning it to the camera from where it faces now.</summary>
    public void BeginSpeech()
    {
        // A second start during speech keeps the state from before the first.
        if (!active && IsAlive(playerController)) controlStateBeforeSpeech = playerController!.CaptureControlState();
        if (IsAlive(playerController)) playerController!.ApplyControlState(default);
        var now = World.Time.GameTime;
        active = true;
        lockStartTime = now;
        if (IsAlive(playerMove)) playerMove!.StopMovement();
        turnStartRotation = Transform.Rotation;
        turnStartTime = now;
        turnDuration = ComputeTurnDuration();
        turning = true;
    }

    /// <summary>Releases the lock and lets the pet move again; nothing when the lock is not held.</summary>
    public void EndSpeech()
    {
        if (!active) return;
        active = false;
        turning = false;
        lockStartTime = -1f;
        var controller = IsAlive(playerController) ? playerController : null;
        controller?.ApplyControlState(controlStateBeforeSpeech);
        if (IsAlive(playerMove)) playerMove!.ResumeMovement();
        // The owner pet goes back to the user unless it is locked (a pet leaving its world has no manager to ask).
        if (controller is not null && CompareTag(RoomTags.Player) && GameObject.World?.GetSingleton<MyPlayerManager>() is not { IsLocked: true })
            controller.SetControllable(true);
    }

    protected override void Awake()
    {
        playerController = GetComponent<PlayerController>();
        playerMove = GetComponent<PlayerMove>();
    }

    protected override void Update()
    {
        if (!active) return;
        var now = World.Time.GameTime;
        // The lock start is -1 when unset, so a lock taken at time 0 still times out.
        if (lockStartTime >= 0f && now - lockStartTime > SpeechLockFailsafeSeconds)
        {
            Log.Warning("[PetSpeechFacing] Speech lock timed out; auto-releasing.");
            EndSpeech();
            return;
        }
        UpdateFacing(now);
    }

    protected override void OnDisable()
    {
        if (active) EndSpeech();
    }
}
