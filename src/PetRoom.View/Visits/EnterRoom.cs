using PetRoom.Engine;

namespace PetRoom.View;

/// <summary>
/// A door zone: when the local user's own pet walks into its trigger, the room behind it is entered through the
/// scene's <see cref="RoomEntry"/>, with the owner's pet named here.
/// </summary>
public sealed class EnterRoom : Behaviour
{
    public string roomId = "room_001";

    public string ownerPetName = MyPlayerManager.DefaultPetName;

    /// <summary>The room entry to use; the scene's one when unset.</summary>
    public RoomEntry? roomEntry;

    private readonly ZoneEntries<Player> entries = new();
    private readonly List<Player> insideNow = [];
    private readonly Collider[] overlaps = new Collider[16];
    private Collider? zone;

    protected override void Awake()
    {
        roomEntry ??= World.FindObjectOfType<RoomEntry>();
        zone = GetComponent<Collider>();
    }

    protected override void Start() => RoomList.For(World).RegisterRoom(roomId, this);

    protected override void OnDestroy()
    {
        if (OwnerWorldAlive) RoomList.For(World).UnregisterRoom(roomId);
    }

    protected override void Update()
    {
        if (zone is not { IsDestroyed: false, Enabled: true }) return;
        CollectLocalPetsInside();
        if (entries.Update(insideNow).Count > 0) Enter();
    }

    /// <summary>Enters the room: its owner's pet, at level 1, joins through the room entry.</summary>
    public void Enter()
    {
        if (roomEntry is not { IsDestroyed: false } entry)
        {
            Log.Error("[EnterRoom] RoomEntry未设置");
            return;
        }
        entry.EnterOtherRoom(new ListUI.PetData { petName = ownerPetName, level = 1 });
    }

    public string GetRoomId() => roomId;

    public string GetOwnerPetName() => ownerPetName;

    private bool OwnerWorldAlive => GameObject.World is not null;

    private void CollectLocalPetsInside()
    {
        insideNow.Clear();
        var bounds = zone!.Bounds;
        var count = World.Physics.OverlapBoxNonAlloc(bounds.Center, bounds.Extents, overlaps, System.Numerics.Quaternion.Identity,
            LayerMask.Everything, QueryTriggerInteraction.Collide);
        for (var i = 0; i < count; i++)
        {
            var other = overlaps[i];
            if (other == zone || other.GetComponentInParent<Player>() is not { IsLocalControlled: true } player) continue;
            insideNow.Add(player);
        }
    }
}
