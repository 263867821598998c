/*
 * Supplies the records that the JSON tests read and write, with many defaults that are not zero so
 * that a kept default can be told from a cleared value. The tests compare written JSON exactly, so
 * renaming or reordering mapped fields, or changing their defaults, breaks the expected strings.
 */
using System.Numerics;

namespace PetRoom.Engine.Tests.Services;

// Field records shaped like the host payloads and packaged data the mapping serves.
#pragma warning disable CS0649, CS0169, CS0414, IDE0044, IDE0051 // fields are set and read through the mapping only

public enum Mood
{
    /// <summary>
    /// Enums are written as numbers, so the order counts: Sleepy must stay 2.
    /// </summary>
    Calm,
    Happy,
    Sleepy,
}

[Serializable]
public class BaseRecord
{
    public string roomUserId = null!;
    public int epoch = 7;
}

[Serializable]
public class CallbackRecord : BaseRecord
{
    public string messageId = "m";
    [SerializeField]
    private int playOrder = 3;
    /// <summary>
    /// Private and without [SerializeField], so it must not appear in the written text.
    /// </summary>
    private int notMapped = 4;
    [NonSerialized]
    public int skipped = 5;
    public Dictionary<string, int> table = new() { ["a"] = 1 };
    public string reason = null!;

    public int Property { get; set; } = 9;

    public int PlayOrder => playOrder;
}

[Serializable]
public class Vec3Record
{
    public float x;
    public float y;
    public float z;
}

[Serializable]
public class ActorRecord
{
    public string actorUserId = null!;
    public Vec3Record position = null!;
    /// <summary>
    /// The 90 shows that an omitted rotation keeps its initialiser instead of becoming zero.
    /// </summary>
    public Vec3Record rotation = new() { y = 90f };
}

[Serializable]
public class SyncRecord
{
    public string roomUserId = null!;
    public List<ActorRecord> actors = null!;
}

[Serializable]
public class Inner
{
    public string name = "inner";
    public int value = 42;
}

/// <summary>
/// Holds one field for each kind of value under test. The asset tests also use it as a type that
/// has no loader.
/// </summary>
[Serializable]
public class Kinds
{
    public int i = 5;
    public long big = 6;
    public string s = "d";
    public float f = 2f;
    public double dbl = 0.5;
    public bool b = true;
    public Mood mood = Mood.Happy;
    public Vector3 v = new(1f, 2f, 3f);
    public Quaternion q = Quaternion.Identity;
    public Color c = Color.White;
    public List<int> list = [1];
    public string[] names = ["n"];
    public Inner inner = new();
}

[Serializable]
public class Chain
{
    public int depth;
    /// <summary>
    /// The type refers to itself, so an unset next cannot be written as a default record without
    /// repeating forever.
    /// </summary>
    public Chain next = null!;
}

#pragma warning restore CS0649, CS0169, CS0414, IDE0044, IDE0051
