/*
 * Reads content in two stages held by one private reader per call. ReadObjects walks the object
 * tree, filling the flat object list, the path index and the queue of unread component fields, and
 * only then drains that queue. ReadAssetFields skips the tree and writes straight into an existing
 * asset. Both meet in ReadFields, which hands each value to ReadValue; that picks a reader by the
 * declared field type and comes back through ReadList and ReadRecord for nested data. The JSON
 * path is passed down and extended at each step, so whichever reader refuses a value can name its
 * place.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Stackyard.Engine.Core;

namespace Stackyard.Engine.Data;

/// <summary>
/// Turns the JSON of one content file into a checked plan. Objects are read first (names, placement, component
/// types), then the component fields, so a field may refer to any object of the file. Every problem throws a
/// <see cref="ContentException"/> naming the file and the JSON path.
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// Each name here must also be handled in ReadObject: CheckKeys refuses a key missing from the
    /// list, while a key listed but not handled would be accepted and ignored.
    /// </summary>
    static readonly string[] ObjectKeys = { "name", "tag", "static", "active", "layer", "position", "rotation", "scale", "components", "children" };
    static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    readonly AssetStore _store;
    readonly string _file;
    /// <summary>
    /// False for asset fields, which are read with no object list behind them; ReadObjectRef then
    /// refuses before it looks anything up.
    /// </summary>
    readonly bool _allowObjectRefs;
    /// <summary>
    /// Parents are added before their children, and a position here is what ObjectPlan.Parent and
    /// ObjectRefNode store, so entries must not be moved or removed once added.
    /// </summary>
    readonly List<ObjectPlan> _objects = new();
    /// <summary>
    /// Maps a full object path to the indices of the objects that have it. Two roots named "Crate"
    /// share one entry holding both indices; that is allowed until a reference names the path.
    /// Matching is case-sensitive.
    /// </summary>
    readonly Dictionary<string, List<int>> _byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// The JsonElements kept here still read from their JsonDocument, so the caller must not
    /// dispose it before ReadObjects returns.
    /// </summary>
    readonly List<(ComponentPlan Plan, JsonElement Fields, string Path)> _pendingFields = new();

    ContentReader(AssetStore store, string file, bool allowObjectRefs)
    {
        _store = store;
        _file = file;
        _allowObjectRefs = allowObjectRefs;
    }

    /// <summary>Reads a scene's "objects" array or a template's single "object".</summary>
    public static ContentPlan ReadObjects(AssetStore store, string file, JsonElement element, string path, bool single)
    {
        var reader = new ContentReader(store, file, allowObjectRefs: true);
        if (single)
        {
            // Index -1 with an empty parent path marks a root; ContentBuilder attaches such an
            // object to the parent its caller gives, if any.
            reader.ReadObject(element, path, -1, "");
        }
        else
        {
            if (element.ValueKind != JsonValueKind.Array) throw reader.Error(path, $"expected an array of objects, found {Describe(element)}");
            int i = 0;
            foreach (var item in element.EnumerateArray()) reader.ReadObject(item, $"{path}[{i++}]", -1, "");
        }
        // Runs only when the whole tree is in, since a reference needs the target's index and its
        // component list. ReadFields adds nothing to the queue, which keeps this enumeration
        // valid.
        foreach (var (plan, fields, fieldsPath) in reader._pendingFields)
            plan.Fields = reader.ReadFields(plan.Type, fields, fieldsPath);
        return new ContentPlan(file, reader._objects.ToArray());
    }

    /// <summary>Reads the "fields" of an asset file into <paramref name="asset"/>.</summary>
    public static void ReadAssetFields(AssetStore store, string file, Asset asset, JsonElement? fields, string path)
    {
        var reader = new ContentReader(store, file, allowObjectRefs: false);
        // An asset without "fields" must still be refused when its type has a NonEmpty field. A
        // JSON null is not this case: it arrives as an element and ReadFields refuses it as not
        // being an object.
        if (fields is not { } given)
        {
            reader.CheckNonEmptyGiven(asset.GetType(), null, path);
            return;
        }
        // All values are read before the first SetValue, so a field refused here leaves the asset
        // untouched. The build context can be empty because object references were refused while
        // reading.
        var plan = reader.ReadFields(asset.GetType(), given, path);
        var context = new BuildContext(Array.Empty<SceneObject>());
        foreach (var f in plan) f.Field.SetValue(asset, f.Value.Create(context));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that call sites write "throw" and the
    /// compiler knows the flow ends there.
    /// </summary>
    ContentException Error(string path, string problem) => new(_file, path, problem);

    // ---------------------------------------------------------------- objects

    void ReadObject(JsonElement e, string path, int parent, string parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object, found {Describe(e)}");
        CheckKeys(e, path, ObjectKeys, "object");
        var plan = new ObjectPlan { Parent = parent };
        if (e.TryGetProperty("name", out var name)) plan.Name = ReadString(name, path + ".name");
        // A '/' in a name would make object "A/B" look the same as child "B" of "A" in the path
        // index. The test also runs on the default name, which passes.
        if (plan.Name.Length == 0 || plan.Name.Contains('/')) throw Error(path + ".name", $"object name '{plan.Name}' must be non-empty and free of '/'");
        if (e.TryGetProperty("tag", out var tag)) plan.Tag = ReadString(tag, path + ".tag");
        if (e.TryGetProperty("static", out var st)) plan.IsStatic = ReadBool(st, path + ".static");
        if (e.TryGetProperty("active", out var active)) plan.Active = ReadBool(active, path + ".active");
        if (e.TryGetProperty("layer", out var layer)) plan.Layer = (int)ReadInteger(layer, path + ".layer", int.MinValue, int.MaxValue);
        if (e.TryGetProperty("position", out var pos)) plan.Position = ReadVector3(pos, path + ".position");
        if (e.TryGetProperty("rotation", out var rot)) plan.Rotation = Rotations.Euler(ReadVector3(rot, path + ".rotation"));
        // A single number scales all axes alike: 2 becomes (2, 2, 2). Otherwise exactly three
        // numbers are needed.
        if (e.TryGetProperty("scale", out var scale))
            plan.Scale = scale.ValueKind == JsonValueKind.Number ? new Vector3(ReadFloat(scale, path + ".scale")) : ReadVector3(scale, path + ".scale");
        // With parent path "Yard/Crane" and name "Hook" this gives "Yard/Crane/Hook", the text a
        // "ref" must use.
        plan.Path = parentPath.Length == 0 ? plan.Name : parentPath + "/" + plan.Name;

        // The index is taken and the plan added before the children are read, so a parent's index
        // is lower than its children's. ContentBuilder depends on this: it makes objects in one
        // forward pass and looks up the parent among those already made.
        int index = _objects.Count;
        _objects.Add(plan);
        if (!_byPath.TryGetValue(plan.Path, out var same)) _byPath[plan.Path] = same = new List<int>();
        same.Add(index);

        if (e.TryGetProperty("components", out var comps))
        {
            var cpath = path + ".components";
            if (comps.ValueKind != JsonValueKind.Array) throw Error(cpath, $"expected an array of components, found {Describe(comps)}");
            var list = new List<ComponentPlan>();
            int i = 0;
            foreach (var c in comps.EnumerateArray()) list.Add(ReadComponent(c, $"{cpath}[{i++}]"));
            plan.Components = list.ToArray();
        }
        if (e.TryGetProperty("children", out var children))
        {
            var chpath = path + ".children";
            if (children.ValueKind != JsonValueKind.Array) throw Error(chpath, $"expected an array of objects, found {Describe(children)}");
            int i = 0;
            foreach (var child in children.EnumerateArray()) ReadObject(child, $"{chpath}[{i++}]", index, plan.Path);
        }
    }

    ComponentPlan ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected a component object, found {Describe(e)}");
        CheckKeys(e, path, ComponentKeys, "component");
        if (!e.TryGetProperty("type", out var typeEl)) throw Error(path, "a component needs a \"type\"");
        var typeName = ReadString(typeEl, path + ".type");
        if (!ContentTypes.TryResolve(typeName, typeof(Component), out var type, out var error)) throw Error(path + ".type", error);
        // The builder has only the type to create the component from, so a missing constructor is
        // reported here, with its path, instead of during the build.
        if (type.GetConstructor(Type.EmptyTypes) == null) throw Error(path + ".type", $"type '{typeName}' has no public parameterless constructor");
        // A missing key means enabled; the value is read only if the key is there.
        bool enabled = !e.TryGetProperty("enabled", out var en) || ReadBool(en, path + ".enabled");
        var plan = new ComponentPlan(type, enabled);
        // Given fields wait for the full object list. With none given, the NonEmpty check needs no
        // other object and can run at once.
        if (e.TryGetProperty("fields", out var fields)) _pendingFields.Add((plan, fields, path + ".fields"));
        else CheckNonEmptyGiven(type, null, path);
        return plan;
    }

    // ----------------------------------------------------------------- fields

    FieldPlan[] ReadFields(Type type, JsonElement e, string path)
    {
        // Serves components, assets and records alike. The result keeps the order of the JSON, so
        // if a name occurs twice both entries stay in the list, and where they are set in turn the
        // later one wins.
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object of fields, found {Describe(e)}");
        var known = ContentTypes.SerializedFields(type);
        var list = new List<FieldPlan>();
        foreach (var p in e.EnumerateObject())
        {
            var fpath = path + "." + p.Name;
            if (!known.TryGetValue(p.Name, out var field))
                throw Error(fpath, $"unknown field '{p.Name}' on {type.Name}");
            // Blank means null or "" and matters only for fields marked NonEmpty; a single space
            // or an empty array counts as given. Other fields pass on to ReadValue, which applies
            // its own null rule.
            bool blank = p.Value.ValueKind == JsonValueKind.Null || (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length == 0);
            if (blank && field.IsDefined(typeof(NonEmptyAttribute), false))
                throw Error(fpath, $"{type.Name} needs a non-empty \"{p.Name}\"");
            list.Add(new FieldPlan(field, ReadValue(field.FieldType, p.Value, fpath)));
        }
        CheckNonEmptyGiven(type, e, path);
        return list.ToArray();
    }

    /// <summary>
    /// Refuses a type whose <see cref="NonEmptyAttribute"/> fields <paramref name="fields"/> (an object of
    /// fields, or none when the file has no "fields") leaves out.
    /// </summary>
    void CheckNonEmptyGiven(Type type, JsonElement? fields, string path)
    {
        // Looks only for presence, because ReadFields has already refused blank values by the time
        // it calls here. Without a fields object, the first marked field throws.
        foreach (var field in ContentTypes.SerializedFields(type).Values)
        {
            if (!field.IsDefined(typeof(NonEmptyAttribute), false)) continue;
            if (fields is { } f && f.TryGetProperty(field.Name, out _)) continue;
            throw Error(path, $"{type.Name} needs a non-empty \"{field.Name}\"");
        }
    }

    /// <summary>
    /// The order of the tests matters. Nullable is unwrapped and null settled first, so later
    /// branches see a real value; exact types come before the broad ones, and records come last
    /// because vectors and other structs could otherwise be read field by field.
    /// </summary>
    ValueNode ReadValue(Type t, JsonElement e, string path)
    {
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying != null) return e.ValueKind == JsonValueKind.Null ? ConstantNode.Null : ReadValue(underlying, e, path);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits strings, references, lists and record classes, but not a plain value type:
            // null is refused for an int and accepted for an int?.
            if (t.IsValueType) throw Error(path, $"expected {TypeName(t)}, found null");
            return ConstantNode.Null;
        }
        if (t == typeof(string)) return new ConstantNode(ReadString(e, path));
        if (t == typeof(bool)) return new ConstantNode(ReadBool(e, path));
        // The limits passed to ReadInteger are those of the target type, so the narrowing casts
        // lose nothing: 300 for a byte is refused as out of range (0 to 255). Primitives without a
        // branch, such as ulong, reach the final throw.
        if (t == typeof(int)) return new ConstantNode((int)ReadInteger(e, path, int.MinValue, int.MaxValue));
        if (t == typeof(long)) return new ConstantNode(ReadInteger(e, path, long.MinValue, long.MaxValue));
        if (t == typeof(short)) return new ConstantNode((short)ReadInteger(e, path, short.MinValue, short.MaxValue));
        if (t == typeof(byte)) return new ConstantNode((byte)ReadInteger(e, path, byte.MinValue, byte.MaxValue));
        if (t == typeof(uint)) return new ConstantNode((uint)ReadInteger(e, path, uint.MinValue, uint.MaxValue));
        if (t == typeof(float)) return new ConstantNode(ReadFloat(e, path));
        if (t == typeof(double)) return new ConstantNode(ReadDouble(e, path));
        if (t.IsEnum) return new ConstantNode(ReadEnum(t, e, path));
        if (t == typeof(Vector2)) { var v = ReadFloats(e, path, 2, 2, "[x, y]"); return new ConstantNode(new Vector2(v[0], v[1])); }
        if (t == typeof(Vector3)) return new ConstantNode(ReadVector3(e, path));
        if (t == typeof(Vector4)) { var v = ReadFloats(e, path, 4, 4, "[x, y, z, w]"); return new ConstantNode(new Vector4(v[0], v[1], v[2], v[3])); }
        if (t == typeof(Quaternion)) return new ConstantNode(Rotations.Euler(ReadVector3(e, path)));
        if (t == typeof(Color)) return new ConstantNode(ReadColor(e, path));
        if (t == typeof(SceneObject)) return ReadObjectRef(t, e, path, RefKind.Object);
        if (t == typeof(Transform)) return ReadObjectRef(t, e, path, RefKind.Transform);
        // An interface field is taken as a reference to a component that implements it. Collection
        // interfaces are kept out and end at the final throw, as IsRecordType refuses interfaces
        // too.
        if (typeof(Component).IsAssignableFrom(t) || (t.IsInterface && !IsCollectionInterface(t))) return ReadObjectRef(t, e, path, RefKind.Component);
        if (t == typeof(Template) || typeof(Asset).IsAssignableFrom(t)) return ReadAssetRef(t, e, path);
        if (t.IsArray && t.GetArrayRank() == 1) return ReadList(t, t.GetElementType()!, e, path);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(t, t.GetGenericArguments()[0], e, path);
        if (IsRecordType(t)) return ReadRecord(t, e, path);
        throw Error(path, $"fields of type {TypeName(t)} cannot be set from content");
    }

    ValueNode ReadList(Type listType, Type elementType, JsonElement e, string path)
    {
        // Elements go back through ReadValue, so nested lists, records and references work, and
        // the null rule holds per element. In an int list, [1, 2.5] is refused at index 1.
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected an array of {TypeName(elementType)}, found {Describe(e)}");
        var items = new ValueNode[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items[i] = ReadValue(elementType, item, $"{path}[{i}]");
            i++;
        }
        return new ListNode(listType, elementType, items);
    }

    ValueNode ReadRecord(Type t, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected an object for {TypeName(t)}, found {Describe(e)}");
        // Because this reuses ReadFields, unknown names and missing NonEmpty fields are refused at
        // any depth.
        return new RecordNode(t, ReadFields(t, e, path));
    }

    ValueNode ReadObjectRef(Type t, JsonElement e, string path, RefKind kind)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("ref", out var refEl))
            throw Error(path, $"expected a reference {{\"ref\": \"Object/Path\"}} to {TypeName(t)}, found {Describe(e)}");
        foreach (var p in e.EnumerateObject())
            if (p.Name != "ref" && p.Name != "component") throw Error(path + "." + p.Name, $"unknown key '{p.Name}' in a reference");
        if (!_allowObjectRefs) throw Error(path, "references to objects are only allowed in scenes and templates");
        var target = ReadString(refEl, path + ".ref");
        // The path is looked up from the file's roots, not from the object that holds the field.
        // As fields are read last, it may name an object that comes later in the file.
        if (!_byPath.TryGetValue(target, out var matches)) throw Error(path, $"no object at path '{target}'");
        if (matches.Count > 1) throw Error(path, $"path '{target}' names {matches.Count} objects; give them distinct names");
        int index = matches[0];
        if (kind != RefKind.Component)
        {
            if (e.TryGetProperty("component", out _)) throw Error(path + ".component", $"a {TypeName(t)} reference takes no component");
            return new ObjectRefNode(index, kind, -1);
        }

        // The field's own type is the default filter. A "component" key replaces it with a
        // narrower type, which must still fit the field; this lets an interface field ask for one
        // particular implementation.
        var wanted = t;
        if (e.TryGetProperty("component", out var compEl))
        {
            var name = ReadString(compEl, path + ".component");
            if (!ContentTypes.TryResolve(name, typeof(Component), out wanted, out var error)) throw Error(path + ".component", error);
            if (!t.IsAssignableFrom(wanted)) throw Error(path + ".component", $"'{name}' is not a {TypeName(t)}");
        }
        // The first fitting component in file order is taken, and its position is stored.
        // ContentBuilder adds components in that same order.
        var comps = _objects[index].Components;
        for (int i = 0; i < comps.Length; i++)
            if (wanted.IsAssignableFrom(comps[i].Type)) return new ObjectRefNode(index, kind, i);
        throw Error(path, $"object '{target}' has no {TypeName(wanted)} component");
    }

    ValueNode ReadAssetRef(Type t, JsonElement e, string path)
    {
        bool isTemplate = t == typeof(Template);
        string shape = isTemplate ? "{\"template\": \"Path\"}" : "{\"asset\": \"Path\"}";
        if (e.ValueKind != JsonValueKind.Object) throw Error(path, $"expected a reference {shape} to {TypeName(t)}, found {Describe(e)}");
        JsonElement pathEl = default;
        bool found = false;
        foreach (var p in e.EnumerateObject())
        {
            // A Template field takes either key, other assets only "asset". A second key lands in
            // the else branch even if its name is valid, so exactly one is accepted.
            if ((p.Name == "asset" || (isTemplate && p.Name == "template")) && !found) { pathEl = p.Value; found = true; }
            else throw Error(path + "." + p.Name, $"unknown key '{p.Name}' in a reference {shape}");
        }
        if (!found) throw Error(path, $"expected a reference {shape} to {TypeName(t)}");
        var target = ReadString(pathEl, path);
        // The asset is loaded while the plan is being read and the node holds the result, so a
        // reference that cannot be loaded comes to light before any object is built.
        var loaded = _store.LoadReferenced(target, t, _file, path);
        return new ConstantNode(loaded);
    }

    // --------------------------------------------------------- simple values

    string ReadString(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(path, $"expected a string, found {Describe(e)}");
        return e.GetString()!;
    }

    bool ReadBool(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw Error(path, $"expected true or false, found {Describe(e)}");
    }

    long ReadInteger(JsonElement e, string path, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on an element that is not a number,
        // instead of returning false.
        if (e.ValueKind != JsonValueKind.Number) throw Error(path, $"expected a whole number, found {Describe(e)}");
        if (!e.TryGetInt64(out var v))
        {
            // 3.0 is still a whole number; 3.5 is not.
            if (e.TryGetDouble(out var d) && Math.Floor(d) == d && d >= min && d <= max) return (long)d;
            throw Error(path, $"expected a whole number, found {e.GetRawText()}");
        }
        if (v < min || v > max) throw Error(path, $"{v} is out of range ({min} to {max})");
        return v;
    }

    float ReadFloat(JsonElement e, string path)
    {
        var d = ReadDouble(e, path);
        // Tested as a double, since casting something like 1e39 to float would give infinity
        // without an error.
        if (Math.Abs(d) > float.MaxValue) throw Error(path, $"{e.GetRawText()} is out of range for a float");
        return (float)d;
    }

    double ReadDouble(JsonElement e, string path)
    {
        // The finite test catches numbers too large for a double, such as 1e999, which may parse
        // as infinity.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw Error(path, $"expected a number, found {Describe(e)}");
        return d;
    }

    object ReadEnum(Type t, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String) throw Error(path, $"expected the name of a {t.Name} value, found {Describe(e)}");
        var name = e.GetString()!;
        bool flags = t.IsDefined(typeof(FlagsAttribute), false);
        // IsDefined knows single names only, so flags types skip it and TryParse can take a list
        // such as "A, B". The int test refuses "3", which TryParse would otherwise accept as a raw
        // value.
        if ((flags || Enum.IsDefined(t, name)) && !int.TryParse(name, out _) && Enum.TryParse(t, name, ignoreCase: false, out var value))
            return value!;
        throw Error(path, $"'{name}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
    }

    Vector3 ReadVector3(JsonElement e, string path)
    {
        var v = ReadFloats(e, path, 3, 3, "[x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    Color ReadColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c)) return c;
            throw Error(path, $"'{text}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
        }
        var v = ReadFloats(e, path, 3, 4, "\"#RRGGBB\" or [r, g, b, a]");
        // Three numbers mean opaque: [1, 0.5, 0] gets alpha 1.
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
    }

    float[] ReadFloats(JsonElement e, string path, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Error(path, $"expected {shape}, found {Describe(e)}");
        int n = e.GetArrayLength();
        // Callers index the result without further tests, relying on at least min entries. Vectors
        // pass equal limits; colours pass 3 and 4.
        if (n < min || n > max) throw Error(path, $"expected {shape}, found an array of {n}");
        var result = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadFloat(item, $"{path}[{i}]");
            i++;
        }
        return result;
    }

    void CheckKeys(JsonElement e, string path, string[] allowed, string what)
    {
        // Names are compared exactly, so "Name" is refused where "name" is expected. Callers must
        // first make sure the element is an object, as EnumerateObject throws on other kinds.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(path + "." + p.Name, $"unknown key '{p.Name}' in {what} (expected {string.Join(", ", allowed)})");
    }

    // --------------------------------------------------------------- helpers

    static bool IsCollectionInterface(Type t) => typeof(System.Collections.IEnumerable).IsAssignableFrom(t);

    /// <summary>
    /// The last resort of ReadValue: accepts concrete structs and classes whose fields can be
    /// filled one by one. Abstract types and interfaces cannot be created, delegates and
    /// collections have no such form, and scene objects, transforms and the runtime are not to be
    /// made from JSON.
    /// </summary>
    static bool IsRecordType(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsInterface || t.ContainsGenericParameters) return false;
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return false;
        if (t == typeof(object) || t == typeof(SceneObject) || t == typeof(Transform) || t == typeof(Runtime)) return false;
        return t.IsValueType || t.IsClass;
    }

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages to 40 characters of quoted text: a string of 41 becomes its first 37 and
    /// three dots.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    internal static string TypeName(Type t)
    {
        // Arrays go first because an array of a generic type is not itself generic, and its plain
        // name would show the backtick. List<int>[] gives "List<Int32>[]".
        if (t.IsArray) return TypeName(t.GetElementType()!) + "[]";
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        var args = t.GetGenericArguments();
        var parts = new string[args.Length];
        for (int i = 0; i < args.Length; i++) parts[i] = TypeName(args[i]);
        return $"{name}<{string.Join(", ", parts)}>";
    }
}
