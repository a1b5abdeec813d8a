/*
 * Declares the assets, components and plain types that the content files name and fill by field
 * name, so renaming a field here breaks the files that set it. Between them the fields cover the
 * shapes a loader has to handle: numbers, text, enums, vectors, lists, nullable values and
 * references to assets, objects and components. Holder and Exploder also carry per-thread state
 * that tests read or set.
 */
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;

namespace Stackyard.Engine.Tests.Data;

// Small types that the test content files set up.

public enum Kind { Black, White, Diamond }

public sealed class ItemKind : Asset
{
    public string resourceName = "";
    public Template? itemTemplate;
    public Color tint = Color.White;
    public Kind kind;
}

public sealed class NamedKind : Asset
{
    /// <summary>
    /// The attribute makes a missing or blank name an error on loading; the field of the same name
    /// in ItemKind carries no such demand.
    /// </summary>
    [NonEmpty] public string resourceName = "";
    public int amount;
}

public sealed class Labelled : Component
{
    [NonEmpty] public string label = "";
}

public sealed class Tuning : Asset
{
    public float speed = 1.5f;
    public int count = 3;
    public List<string> names = new() { "default" };
    public ItemKind? favourite;
    /// <summary>
    /// An asset belongs to no scene, so content that fills this field is refused. It exists to
    /// bring about that error.
    /// </summary>
    public SceneObject? spot;
}

/// <summary>
/// Neither asset nor component: its values are written in place, as elements of Holder.costs.
/// </summary>
public sealed class Amount
{
    public ItemKind? resource;
    public int amount = 1;
}

public sealed class Holder : Component
{
    /// <summary>
    /// Many defaults here differ from the type's own zero value, so a field that content left alone
    /// can be told from one that was reset.
    /// </summary>
    public int capacity = 4;
    public float speed = 2f;
    public string label = "none";
    public Kind kind = Kind.White;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Color colour = Color.White;
    public List<Amount> costs = new();
    public int[] steps = Array.Empty<int>();
    public int? limit;
    public Transform? anchor;
    public SceneObject? target;
    public Holder? partner;
    public Item? firstItem;
    public List<Transform> points = new();
    public Template? spawnTemplate;
    public ItemKind? config;
    /// <summary>
    /// Private, yet open to content through the attribute. _hidden below has none and is refused as
    /// an unknown field; the two properties let tests read both.
    /// </summary>
    [Serialized] int _secret = 7;
    int _hidden = 9;
    public int Secret => _secret;
    public int Hidden => _hidden;
    /// <summary>
    /// A list per thread keeps tests that run in parallel apart. It is not emptied here, so entries
    /// of earlier tests on the same thread may still be in it.
    /// </summary>
    [ThreadStatic] static List<string>? _events;
    public static List<string> Events => _events ??= new();
    /// <summary>
    /// Notes the partner as seen at this moment, "-" for none, which shows whether references were
    /// already set when OnCreate ran.
    /// </summary>
    protected internal override void OnCreate() { Events.Add($"create {Name} partner={(partner == null ? "-" : partner.Name)}"); }
    protected internal override void OnEnable() { Events.Add($"enable {Name}"); }
}

public sealed class Item : Component
{
    [Serialized] ItemKind? _config = null;   // set by content
    public Transform? model;
    public Item? self;
    public ItemKind? Config => _config;
}

public sealed class Exploder : Component
{
    public int value;
    /// <summary>
    /// Throws from the constructor, before any field can be set or hook can run, and does so only
    /// while the switch is on.
    /// </summary>
    public Exploder() { if (ThrowOnCreate) throw new InvalidOperationException("boom"); }
    /// <summary>
    /// Per thread, so turning it on in one test does not break components made by tests on other
    /// threads.
    /// </summary>
    [ThreadStatic] public static bool ThrowOnCreate;
}
