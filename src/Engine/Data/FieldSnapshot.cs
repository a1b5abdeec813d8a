using System.Reflection;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// The writable instance fields a component type declares below <see cref="Component"/>, read into and written
/// back from an array of values. Value types are boxed once when read; writing a box back copies it in
/// without allocating. Of the engine's own components only the public (authored) fields are taken: their
/// other fields are the engine's bookkeeping (physics slots, ids), which enabling and disabling keep, and
/// what else must be cleared they clear in <see cref="Component.OnReturnToPool"/>.
/// </summary>
internal static class FieldSnapshot
{
    static readonly Dictionary<Type, FieldInfo[]> Cache = new();
    static readonly Assembly EngineAssembly = typeof(Component).Assembly;

    public sealed class Values
    {
        public Values(FieldInfo[] fields, object?[] values) { Fields = fields; Data = values; }
        public FieldInfo[] Fields { get; }
        public object?[] Data { get; }
    }

    public static Values Take(Component c)
    {
        var fields = FieldsOf(c.GetType());
        var values = new object?[fields.Length];
        for (int i = 0; i < fields.Length; i++) values[i] = fields[i].GetValue(c);
        return new Values(fields, values);
    }

    public static void Restore(Component c, Values values)
    {
        var fields = values.Fields;
        var data = values.Data;
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(c, data[i]);
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var known)) return known;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (f.IsPublic || t.Assembly != EngineAssembly)) list.Add(f);
            var fields = list.ToArray();
            Cache[type] = fields;
            return fields;
        }
    }
}
