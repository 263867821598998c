namespace PetRoom.Engine;

/// <summary>
/// A behaviour of which a world holds one live instance, reached through <see cref="Instance"/>. The first to wake
/// claims the slot; a later one is silenced before its Awake (none of its own code runs: no Awake, Start, Update,
/// OnDestroy) and removed at the end of the frame, with its object unless <see cref="DuplicateRemovesObject"/> says
/// otherwise. The slot is released after the live instance's OnDestroy.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The live instance in the world running on this thread.</summary>
    public static T? Instance => World.Current?.GetSingleton<T>();

    /// <summary>True for the instance holding its world's slot; false for a duplicate waiting for removal.</summary>
    public bool IsLiveInstance => !Silenced && !IsDestroyed && OwnerWorld?.GetSingleton<T>() == this;

    /// <summary>Whether a duplicate takes its whole object with it (false when the object may be something that must stay).</summary>
    protected virtual bool DuplicateRemovesObject => true;

    private protected sealed override bool BeforeAwake()
    {
        if (World.TryClaimSingleton((T)this)) return true;
        Silenced = true;
        Log.Debug($"[Engine] A second {typeof(T).Name} on {GameObject.Name} is removed");
        if (DuplicateRemovesObject) Destroy(GameObject);
        else Destroy(this);
        return false;
    }

    private protected sealed override void AfterOnDestroy() => OwnerWorld?.ReleaseSingleton((T)this);
}
