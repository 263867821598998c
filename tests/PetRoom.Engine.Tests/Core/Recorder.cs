/*
 * Test behaviour that journals its lifecycle calls and lets a test hook into Start and Update. On
 * is the way to make one with a shared journal: it passes the list through a static field that the
 * field initializer reads during AddComponent.
 */
using PetRoom.Engine;

namespace PetRoom.Engine.Tests.Core;

/// <summary>Writes each lifecycle call as "name:Event" into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// One slot per thread, so test classes running in parallel cannot pick up each other's
    /// journal.
    /// </summary>
    [ThreadStatic]
    private static List<string>? _nextJournal;

    // Awake runs inside AddComponent, so the journal is handed over before it.
    public List<string> Journal = _nextJournal ?? [];
    public Action<Recorder>? OnUpdate;
    public Action<Recorder>? OnStart;

    private void Note(string what) => Journal.Add($"{Name}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
        // Runs after the note, so the entry is there even if the hook throws.
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");

    protected override void OnApplicationPause(bool paused) => Note($"Pause={paused}");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus={focused}");

    public static Recorder On(string name, List<string> journal, bool active = true)
    {
        var go = new GameObject(name);
        // Must come before AddComponent, or Awake and OnEnable would already have run.
        if (!active) go.SetActive(false);
        _nextJournal = journal;
        try
        {
            return go.AddComponent<Recorder>();
        }
        finally
        {
            _nextJournal = null;
        }
    }
}
