/*
 * Gives the content tests fields of many shapes to fill from YAML: plain values in TestValues,
 * references in TestRefs, and nested records, assets, events and self-checking objects in the
 * rest. The YAML in the tests names these types and fields directly, so renaming one means
 * changing that text too.
 */
using System.Numerics;
using Bellarune.Platform;

namespace Bellarune.Tests.Content;

// Small component, record and asset classes the content tests load; none of them is game code.

public enum TestMode { Off, Slow, Fast }

/// <summary>
/// Powers of two let values combine without overlap: A with C is 5.
/// </summary>
[Flags]
public enum TestFlags { None = 0, A = 1, B = 2, C = 4 }

public sealed class TestRecord
{
    public string label = "";
    public int count;
    public Transform? target;
    /// <summary>
    /// Holds its own type, so records can nest to any depth.
    /// </summary>
    public List<TestRecord> inner = new();
}

public struct TestPair
{
    public int a;
    public float b;
}

public sealed class TestAsset : Asset
{
    public Color tint;
    public float size;
    public TestAsset? next;
}

public sealed class TestOtherAsset : Asset
{
    public int value;

    /// <summary>
    /// One shared instance: each Find("seven") returns this same object, so a test can compare by
    /// reference.
    /// </summary>
    static readonly TestOtherAsset Seven = new() { name = "seven", value = 7 };

    /// <summary>This type's own built-ins, the way meshes and sprites offer theirs.</summary>
    public static TestOtherAsset? Find(string name) => name == "seven" ? Seven : null;
}

public sealed class TestValues : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    /// <summary>
    /// Starts as neither null nor empty, so a value left alone can be told from one that was set.
    /// </summary>
    public string? label = "default";
    public TestMode mode;
    public TestFlags flags;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion rot;
    public Color hex, hexAlpha, list;
    public int[] ints = [];
    public List<string> names = new();
    public TestRecord? record;
    public TestPair pair;
    public List<TestRecord> records = new();
    /// <summary>
    /// Null stays distinct from a written 0.
    /// </summary>
    public int? maybe;
    public TestAsset? asset;
    public TestOtherAsset? other;
    public readonly int fixedValue = 1;
    public float Power { get; set; }
    public IList<int>? loose;
    /// <summary>
    /// Lets tests read the private field below without reflection.
    /// </summary>
    public int Shown => hidden;
#pragma warning disable CS0169, CS0649 // set by the loader through reflection
    /// <summary>
    /// Private but marked for serializing, in contrast to secret, which carries no attribute.
    /// </summary>
    [SerializeField] int hidden;
    int secret;
#pragma warning restore CS0169, CS0649

    /// <summary>What the fields held when the engine woke the component.</summary>
    public int countAtAwake = -1;
    /// <summary>
    /// Copies count at the moment of waking. A count set earlier shows up here, one set later does
    /// not, and -1 remains if Awake has not run.
    /// </summary>
    protected override void Awake() => countAtAwake = count;
}

public interface ITestMarker { }

public sealed class TestRefs : Component
{
    public ITestMarker? marker;
    public SceneObject? obj;
    public Transform? tr;
    public TestValues? values;
    public Component? any;
    public TestRefs? peer;
    public List<Transform> path = new();
    public SceneObject[] objs = [];
    public TestRecord? record;
}

public sealed class TestChecked : Component, IContentCheck, ITestMarker
{
    /// <summary>
    /// The starting value passes the check below; 0 yields one message.
    /// </summary>
    public int needed = 1;

    public IEnumerable<string> CheckContent()
    {
        if (needed < 1) yield return "needed must be at least 1";
    }
}

[RequireComponent(typeof(TestValues))]
public sealed class TestNeedy : Component { }

/// <summary>
/// A plain object, not a component; it sits in the rules list of TestEvents, so its check belongs
/// to a value nested inside a field.
/// </summary>
public sealed class TestRule : IContentCheck
{
    public int min;

    public IEnumerable<string> CheckContent()
    {
        // Zero, the starting value, passes; -1 yields the message.
        if (min < 0) yield return "min must not be negative";
    }
}

public sealed class TestEvents : Component
{
    public UnityEvent onPoke = new();
    public List<TestRule> rules = new();
    public int pokes;

    /// <summary>
    /// Counts calls, so a test can tell whether and how often an event reached it.
    /// </summary>
    public void Poke() => pokes++;
}
