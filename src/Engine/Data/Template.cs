using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// An object tree loaded from a template file, to create copies of. Each copy is built afresh from the checked
/// data inside one creation batch: every component of the copy exists before any is enabled, and references
/// inside the template point into the copy.
/// </summary>
public sealed class Template
{
    readonly AssetStore _store;

    internal Template(AssetStore store, string path)
    {
        _store = store;
        Path = path;
    }

    /// <summary>The path it was loaded from, relative to the content root, without extension.</summary>
    public string Path { get; }
    /// <summary>Name of the template's root object.</summary>
    public string Name => Plan?.Objects[0].Name ?? Path;
    internal ContentPlan? Plan { get; set; }

    /// <summary>Whether the root of a copy would carry a <typeparamref name="T"/>; no copy is made to find out.</summary>
    public bool HasComponent<T>() where T : class
    {
        if (Plan == null) return false;
        foreach (var c in Plan.Objects[0].Components)
            if (typeof(T).IsAssignableFrom(c.Type)) return true;
        return false;
    }

    /// <summary>A copy at the template's own placement, as a root of the active scene.</summary>
    public SceneObject? Instantiate() => Create(null, false, default, default);

    /// <summary>A copy under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject? Instantiate(Transform? parent) => Create(parent, false, default, default);

    /// <summary>A copy at a world position and rotation, optionally under <paramref name="parent"/>.</summary>
    public SceneObject? Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Create(parent, true, position, rotation);

    /// <summary>A copy, returning the first <typeparamref name="T"/> on its root.</summary>
    public T? Instantiate<T>(Vector3 position, Quaternion rotation, Transform? parent = null) where T : class =>
        Create(parent, true, position, rotation)?.GetComponent<T>();

    public T? Instantiate<T>(Transform? parent = null) where T : class => Create(parent, false, default, default)?.GetComponent<T>();

    /// <summary>The pool of copies of this template in its runtime (made on first use).</summary>
    public TemplatePool Pool => _pool ??= new TemplatePool(this);
    TemplatePool? _pool;

    /// <summary>A copy from the pool, or a new one when none waits; give it back with <see cref="TemplatePool.Give"/>.</summary>
    public SceneObject? Take(Vector3 position, Quaternion rotation, Transform? parent = null) => Pool.Take(position, rotation, parent);

    internal Runtime Runtime => _store.Runtime ?? Runtime.Current;

    SceneObject? Create(Transform? parent, bool placed, Vector3 position, Quaternion rotation) =>
        Create(parent, placed, position, rotation, null, out _);

    /// <param name="beforeEnable">Runs once every component of the copy is created and none is enabled yet.</param>
    internal SceneObject? Create(Transform? parent, bool placed, Vector3 position, Quaternion rotation,
        Action<SceneObject[]>? beforeEnable, out SceneObject[]? objects)
    {
        objects = null;
        var runtime = Runtime;
        if (Plan == null)
        {
            Log.Error($"Template '{Path}' is still loading and cannot be instantiated yet.");
            return null;
        }
        var built = new List<SceneObject>(Plan.Objects.Length);
        runtime.BeginBatch();
        SceneObject[] made;
        try
        {
            made = ContentBuilder.Build(runtime, parent?.SceneObject.Scene, Plan, parent, built);
            if (placed) made[0].Transform.SetPositionAndRotation(position, rotation);
        }
        catch (Exception ex)
        {
            runtime.AbandonBatch(built);
            Log.Error($"Template '{Path}' could not be instantiated: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
        if (beforeEnable == null) runtime.EndBatch();
        else runtime.EndBatch(() => beforeEnable(made));
        objects = made;
        return made[0];
    }

    public override string ToString() => $"Template '{Path}'";
}
